using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>One player row of a result page: picture, name, score and the winner's stars and crown.</summary>
public partial class PlayerStats : Component
{
    public const string ExitText = "Exit";
    public const string AutoExitText = "3 Skips";

    public Image? m_PlayerImage;
    public Text? m_PlayerName;
    public Text? m_PlayerRank;
    public Text? m_PlayerScore;
    public Text? m_PlayerPrize;
    /// <summary>A shape behind the score that carries the red of a player who left, so the words themselves stay readable.</summary>
    public Image? m_ScoreBadge;
    public GameObject? _playerStars;
    public GameObject? _playerCrown;
    public Sprite? loadingSpr;
    public Sprite? _defaultTexture;
    public Color WonScoreColor = Color.FromBytes(253, 202, 22);
    public Color DefaultScoreColor = Color.FromBytes(253, 255, 255);

    /// <summary>Fills the row; rank and prize are accepted and not shown.</summary>
    public void SetData(string? imageUrl, int rank, string? name, double score, PlayerState state, float prize)
    {
        NameLabel.Show(m_PlayerName, ShortName(name ?? ""));
        if (m_PlayerScore) m_PlayerScore!.Value = ((int)score).ToString(CultureInfo.InvariantCulture);
        if (m_ScoreBadge) m_ScoreBadge!.GameObject.SetActive(false);

        switch (state)
        {
            case PlayerState.WON:
                if (_playerStars)
                {
                    _playerStars!.SetActive(true);
                    _playerStars.Transform.DoRotate(new Vector3(0, 0, -360), 5, RotateMode.FastBeyond360)
                        .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
                }
                if (_playerCrown)
                {
                    _playerCrown!.SetActive(true);
                    _playerCrown.Transform.DoScale(1, 1).From(Vector3.Zero);
                }
                ColourScore(WonScoreColor);
                break;
            case PlayerState.LOST:
                ColourScore(DefaultScoreColor);
                break;
            case PlayerState.EXIT:
                ReplaceScore(ExitText);
                break;
            case PlayerState.AUTOEXIT:
                ReplaceScore(AutoExitText);
                break;
        }

        LoadPicture(imageUrl);
    }

    private void ColourScore(Color color)
    {
        if (m_PlayerScore) m_PlayerScore!.Color = color;
    }

    private void ReplaceScore(string text)
    {
        if (!m_PlayerScore) return;
        m_PlayerScore!.Value = text;
        if (!m_ScoreBadge)
        {
            m_PlayerScore.Color = Color.Red;
            return;
        }
        // Red words on the dark row do not read; the red goes on the badge and the words take an ink that reads on it.
        m_ScoreBadge!.Color = Color.Red;
        m_ScoreBadge.GameObject.SetActive(true);
        m_PlayerScore.Color = LabelInk.On(Color.Red);
    }

    private void LoadPicture(string? imageUrl)
    {
        if (!m_PlayerImage) return;
        ImageLoader.Current.Load(imageUrl, m_PlayerImage!, new ImageLoadOptions { Loading = loadingSpr, Error = _defaultTexture, UseCache = true });
    }

    // The row stops only its own stars and crown; tweens elsewhere in the client keep running.
    protected override void OnDestroy()
    {
        if (_playerStars is not null) Tweens.Kill(_playerStars.Transform);
        if (_playerCrown is not null) Tweens.Kill(_playerCrown.Transform);
    }
}

using System.Globalization;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// The winners panel: the platform's top members in a recycling list (rank, name, earned coins), the first
/// three gold, silver and bronze. Each showing puts up the stored list at once, then asks again.
/// </summary>
public class Winners : Component, IRecyclingDataSource
{
    public WinnerData? _winnerPrefab;
    public GameObject? unlimitedScrollerObj;
    public RecyclingList? unlimitedScroller;
    public Transform? _parentTransform;
    public DashboardManager? _dashboardManager;

    private List<ResponseClass.TopMembers.Rc> entries = [];

    protected override void Awake()
    {
        unlimitedScroller ??= unlimitedScrollerObj ? unlimitedScrollerObj!.GetComponent<RecyclingList>() : null;
        if (unlimitedScroller is null) return;
        unlimitedScroller.DataSource = this;
        if (_winnerPrefab) unlimitedScroller.Prototype = _winnerPrefab!.GameObject;
    }

    protected override void OnEnable() => GetTopMembers();

    protected override void Update()
    {
        if (Input.BackKeyDown) _dashboardManager?.OnHomeButtonClicked();
    }

    /// <summary>
    /// The stored list at once, then the refresh. Text that is no top-members reply counts as a failed refresh
    /// like an empty one: it is not stored over the last good list.
    /// </summary>
    public void GetTopMembers() => ShellLoads.ShowStoredThenRefresh<ResponseClass.TopMembers.Root>(
        this, StringConstants.Pp_WinnersData, ApiManager_Dalmeko.GetTopMembers, SetMatchesData, GetTopMembers, "top members");

    /// <summary>Fills the list; a reply without entries leaves it as it was.</summary>
    public void SetMatchesData(ResponseClass.TopMembers.Root members)
    {
        var rows = members.rc?.Where(r => r is not null).ToList() ?? [];
        if (rows.Count == 0) return;
        entries = rows;
        unlimitedScroller?.ReloadData();
    }

    public int GetItemCount() => entries.Count;

    public void SetCell(GameObject cell, int index)
    {
        if (index < entries.Count) cell.GetComponent<WinnerData>()?.CacheData(entries[index]);
    }
}

/// <summary>
/// One winners row: "#rank", name and coins, with a badge, background and text gradient for the first three.
/// Rows are reused for other ranks as the list scrolls, so every fill sets the badge, background and
/// gradients, the plain ones included.
/// </summary>
public class WinnerData : Component, IRecyclingCell
{
    public const string CoinSprite = "coin_inbalance";

    public static readonly Color GoldenUpper = Color.FromBytes(254, 225, 139, 255), GoldenLower = Color.FromBytes(219, 162, 0, 255);
    public static readonly Color SilverUpper = Color.FromBytes(220, 242, 249, 255), SilverLower = Color.FromBytes(177, 227, 236, 255);
    public static readonly Color BronzeUpper = Color.FromBytes(228, 143, 51, 255), BronzeLower = Color.FromBytes(186, 96, 47, 255);

    public Text? _rank, _userName, _coins;
    public Image? _backgroundImage, _rankImage;
    public Sprite? _rank1, _rank2, _rank3;
    public Sprite? _goldenSprite, _silverSprite, _bronzeSprite, _normalSprite;
    public VertexGradient _goldenGradient, _silverGradient, _bronzeGradient, _normalGradient;
    public ResponseClass.TopMembers.Rc? _cachedData;

    protected override void Awake()
    {
        _goldenGradient = Gradient(GoldenUpper, GoldenLower);
        _silverGradient = Gradient(SilverUpper, SilverLower);
        _bronzeGradient = Gradient(BronzeUpper, BronzeLower);
    }

    private static VertexGradient Gradient(Color upper, Color lower) => new(upper, upper, lower, lower);

    public void CacheData(ResponseClass.TopMembers.Rc data) => _cachedData = data;

    public void SetData(ResponseClass.TopMembers.Rc data)
    {
        if (_rank) _rank!.Value = "#" + data.rank.ToString(CultureInfo.InvariantCulture);
        if (_userName) _userName!.Value = data.name ?? "";
        if (_coins) _coins!.Value = CoinsBank.SpriteTag(CoinSprite) + data.earnedCoins.ToString(CultureInfo.InvariantCulture);

        var badge = data.rank switch { 1 => _rank1, 2 => _rank2, 3 => _rank3, _ => null };
        var gradient = data.rank switch { 1 => _goldenGradient, 2 => _silverGradient, 3 => _bronzeGradient, _ => _normalGradient };
        var background = data.rank switch { 1 => _goldenSprite, 2 => _silverSprite, 3 => _bronzeSprite, _ => _normalSprite };
        if (_rankImage)
        {
            _rankImage!.Sprite = badge;
            _rankImage.GameObject.SetActive(badge is not null);
        }
        if (_rank) _rank!.ColorGradient = gradient;
        if (_coins) _coins!.ColorGradient = gradient;
        if (_backgroundImage) _backgroundImage!.Sprite = background;
    }

    public void OnBecomeVisible()
    {
        if (_cachedData is not null) SetData(_cachedData);
    }

    public void OnBecomeInvisible() { }
}

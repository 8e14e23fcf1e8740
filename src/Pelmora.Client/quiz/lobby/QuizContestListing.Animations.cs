using System.Numerics;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>
/// The lobby's intro animation and the Join button's movements. The intro is kept in the image loader's cache,
/// under the hash of its whole address: a second start plays it from the disk without a request, two addresses
/// never share a file, and a kept file that no longer decodes is deleted and fetched again.
/// </summary>
public partial class QuizContestListing
{
    public const float JoinMoveSeconds = 0.2f;
    public const float JoinDrop = 40f;

    /// <summary>The main card's animation player and its image.</summary>
    public GifPlayer? introPlayer;

    /// <summary>The main contest's own intro address, when it has one.</summary>
    public string? MainGifLink;

    private string? introWanted, introFetching;
    private Tween? joinMove;
    private float? joinRestHeight;
    private float? joinTarget;

    /// <summary>The default intro animation (configuration).</summary>
    public static string MainGif => ClientSettings.Text("QuizLobby:MainGif");

    /// <summary>The animation the empty lobby shows (configuration).</summary>
    public static string EmptyListPlaceHolder => ClientSettings.Text("QuizLobby:EmptyListPlaceHolder");

    /// <summary>The main contest's own animation when its address ends exactly in ".gif", else the default one.</summary>
    private void PlayIntro(Quiz.MatchContest main)
    {
        if (!string.IsNullOrEmpty(main.IntroGif_url) && Path.GetExtension(main.IntroGif_url) == ".gif")
        {
            MainGifLink = main.IntroGif_url;
            GetGifFileFromUrl(MainGifLink);
        }
        else
        {
            GetGifFileFromUrl(MainGif);
        }
    }

    /// <summary>Plays an animation: from the cache when it holds the address, else downloaded, cached and played.</summary>
    public void GetGifFileFromUrl(string? address)
    {
        if (introPlayer is null || string.IsNullOrEmpty(address)) return;
        introWanted = address;
        // Already shown (its frames are textures already, made once) or on its way.
        if (introPlayer.Address == address && introPlayer.frames.Count > 0 || introFetching == address) return;
        var cache = ImageLoader.For(GameObject.Engine);
        if (cache.ReadCachedBytes(address) is { } kept)
        {
            if (DecodeGif(kept, address)) return;
            Utility.myLogWarning("kept intro animation does not decode: fetched again");
            cache.DeleteCached(address);
        }
        introFetching = address;
        QuizPictures.Download(this, address, bytes =>
        {
            if (introFetching == address) introFetching = null;
            // A later animation asked for meanwhile wins; only bytes that decode are kept.
            if (introWanted != address) return;
            if (DecodeGif(bytes, address)) cache.WriteCachedBytes(address, bytes);
            else Utility.myLogWarning("intro animation cannot be decoded");
        }, () => { if (introFetching == address) introFetching = null; });
    }

    public bool DecodeGif(byte[]? bytes) => DecodeGif(bytes, null);

    private bool DecodeGif(byte[]? bytes, string? address)
    {
        if (introPlayer is null || !introPlayer.DecodeGif(bytes)) return false;
        introPlayer.Address = address;
        return true;
    }

    // ---- the Join button

    /// <summary>Join's press animation: down, a moment, and back to where it was.</summary>
    public void JoinContest()
    {
        if (JoinButton is not { } join) return;
        var rt = join.GameObject.RectTransform();
        var rest = JoinRestHeight(rt);
        var noted = rt.AnchoredPosition.Y;
        joinMove?.Kill();
        joinTarget = noted;
        joinMove = Tweens.Sequence()
            .Append(rt.DoAnchorPos(new Vector2(0, rest - JoinDrop), JoinMoveSeconds))
            .Append(rt.DoAnchorPos(new Vector2(0, noted), JoinMoveSeconds));
    }

    /// <summary>Moves the Join button to its open height, or 40 units lower for the full look.</summary>
    private void MoveJoin(bool open)
    {
        if (JoinButton is not { } join) return;
        var rt = join.GameObject.RectTransform();
        var rest = JoinRestHeight(rt);
        var y = open ? rest : rest - JoinDrop;
        if (joinTarget == y) return;
        joinMove?.Kill();
        joinTarget = y;
        joinMove = rt.DoAnchorPos(new Vector2(0, y), JoinMoveSeconds);
    }

    private float JoinRestHeight(RectTransform rt) => joinRestHeight ??= rt.AnchoredPosition.Y;
}

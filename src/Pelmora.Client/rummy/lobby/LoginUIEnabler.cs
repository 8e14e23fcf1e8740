using Pelmora.Platform.Json;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Rummy;

/// <summary>
/// Opens the real-money menu's buttons the built-in configuration names and greys the rest with the skin's
/// disabled faces; it also hands the fee presets to the table. Runs once the skin is applied.
/// </summary>
public sealed class LoginUIEnabler : Component
{
    /// <summary>What to play: cash games, tournament, practice, play with friends.</summary>
    public Button[] _gameForPlay = [];

    /// <summary>Variants: points, pool, deals, raise.</summary>
    public Button[] _gameTypes = [];

    /// <summary>Table sizes.</summary>
    public Button[] _tableAvailable = [];

    public ImageSetter? SetterInstance;

    /// <summary>The built-in configuration: 1-based button numbers that are open, and the fee presets.</summary>
    public const string Configuration =
        "{\"GameForPlay\":[1],\"GameType\":[1],\"TableAvailable\": [1,2],\"MaxBetValue\":100,\"MinBetValue\":10,\"SliderValues\":[10,25,40,55,70,85,100]}";

    public static readonly string[] GameForPlayFaces = ["rummy_cashgames_disabled", "rummy_tournament_disabled", "rummy_practice_disabled", "rummy_playwithfriencds_disabled"];
    public static readonly string[] GameTypeFaces = ["rummy_pointsrummy_disabled", "rummy_poolrummy_disabled", "rummy_dealsrummy", "rummy_rasierummy"];
    public const string TableFace = "rummy_gray_btn";

    /// <summary>The configuration record.</summary>
    public sealed class GameDetails
    {
        public int[] GameForPlay = [];
        public int[] GameType = [];
        public int[] TableAvailable = [];
        public int MaxBetValue;
        public int MinBetValue;
        public float[] SliderValues = [];
    }

    public void SetGame() => SetGame(Configuration);

    /// <summary>Applies a configuration text; one that does not read leaves every button as it was.</summary>
    public void SetGame(string configuration)
    {
        LoaderManager.Instance?.DisableLoader();
        if (!Json.TryDeserialize<GameDetails>(configuration, out var details, out var error))
        {
            Utility.myLogWarning("The menu configuration does not read: " + error);
            return;
        }
        for (var i = 0; i < _gameForPlay.Length && i < GameForPlayFaces.Length; i++) SetDisabledFace(_gameForPlay[i], GameForPlayFaces[i]);
        for (var i = 0; i < _gameTypes.Length && i < GameTypeFaces.Length; i++) SetDisabledFace(_gameTypes[i], GameTypeFaces[i]);
        foreach (var button in _tableAvailable) SetDisabledFace(button, TableFace);

        foreach (var button in _gameForPlay.Concat(_gameTypes).Concat(_tableAvailable)) button.Interactable = false;
        foreach (var button in _gameForPlay.Concat(_gameTypes)) ItemOf(button)?.DisableImage();

        Open(_gameForPlay, details.GameForPlay ?? [], highlight: true);
        Open(_gameTypes, details.GameType ?? [], highlight: true);
        Open(_tableAvailable, details.TableAvailable ?? [], highlight: false);
        RummyGameManager.SliderValues = details.SliderValues ?? [];
    }

    private static void Open(Button[] buttons, int[] numbers, bool highlight)
    {
        foreach (var n in numbers.Take(buttons.Length))
        {
            if (n < 1 || n > buttons.Length) continue;
            buttons[n - 1].Interactable = true;
            if (highlight) ItemOf(buttons[n - 1])?.EnableImage();
        }
    }

    private static Item? ItemOf(Button button) => button.Transform.Parent?.GameObject.GetComponent<Item>();

    /// <summary>The face the button shows while it is closed; a face the skin lacks leaves it empty.</summary>
    private void SetDisabledFace(Button button, string name)
    {
        var face = button.GameObject.GetComponent<DisabledFace>() ?? button.GameObject.AddComponent<DisabledFace>();
        face.Disabled = SetterInstance?.GetImage(name);
    }
}

/// <summary>
/// A button's face while it is not interactable: the image shows <see cref="Disabled"/> then (nothing when it is
/// empty, so the button keeps its colour, dimmed) and its own face again once the button opens.
/// </summary>
public sealed class DisabledFace : Component
{
    public Sprite? Disabled;
    private Image? image;
    private Sprite? normal;
    private Color normalColor;
    private bool showingDisabled;

    protected override void Awake()
    {
        image = GameObject.GetComponent<Image>();
        normal = image?.Sprite;
        normalColor = image?.Color ?? Color.White;
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (image is null || GameObject.GetComponent<Button>() is not { } button) return;
        var off = !button.Interactable;
        if (off == showingDisabled) return;
        showingDisabled = off;
        image.Sprite = off ? Disabled : normal;
        image.Color = off && Disabled is not null ? Color.White : normalColor;
    }
}

/*
 * Shows one seat and turns its power card toggles into the board's card selection. Most methods
 * only switch objects that the scene builder has handed in. The selection itself is not kept here:
 * SelectPowerCard writes the card's index, name and an on flag to the shared GameManagerSL, and
 * PawnSL.MovePawn reads that flag to decide whether a tap plays a card or moves the pawn.
 * DisableEverything ends a seat's activity by putting out pawns, ring, dice and cards together.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using Clip = ServerLudo.ClipsName;
using Text = Pelmora.Platform.UI.Text;

namespace SnakeAndLadder;

/// <summary>One seat panel: name, turn ring and markers, dice, skip markers, pawn set, home slots and power cards.</summary>
public class SLPlayer : Component
{
    public const int NameLength = 12;
    public static readonly Color Green = Color.FromBytes(59, 180, 75);
    public static readonly Color Red = Color.FromBytes(255, 0, 0);
    private static readonly Vector3 SelectedCard = new(1.3f, 1.3f, 1f);

    public string PlayerId = "";
    public string PlayerName = "";
    public int indexPos;
    public ColorGroup colorGroup;
    public Text? ShowName, ShowNameFirstLetter;
    public Image? Timer;
    public GameObject? Token, PlayerDetails;
    public Transform? TurnScaleObj;
    public GameObject? DisableTurnObj, MyTurnObj;
    public PawnSL[] m_Pawns = [];
    public PawnSL[] m_PawnsChoose = [];
    public Transform? ChoosePawn;
    public DiceSL? m_Dice;
    public List<GameObject> PowerStack = [];
    public List<GameObject> PowerCardsBox = [];

    /// <summary>Where the card boxes stand, left to right: the box at place i of the stack stands at entry i. Scene data.</summary>
    public List<Vector2> CardPlaces = [];
    public ToggleGroup? toggleGroup;
    public Transform[] FinalPath = [];
    public Image[] SkipTurnArray = [];
    public GameObject? FirstTurnSkipped, SecondTurnSkipped, ThirdTurnSkipped;
    public GameManagerSL? manager;

    public void SetTurn() => m_Dice?.EnableDice();

    public void EnablePlayer() => GameObject.SetActive(true);

    public void DisablePlayer() => GameObject.SetActive(false);

    public void ShowPlayerName()
    {
        NameLabel.Show(ShowName, NameLabel.First(PlayerName, NameLength));
        // An empty name gives an empty initial, because the slice [..1] would throw on it.
        if (ShowNameFirstLetter) ShowNameFirstLetter!.Value = PlayerName.Length > 0 ? PlayerName[..1].ToUpperInvariant() : "";
    }

    public void EnableTimer() => Timer?.GameObject.SetActive(true);

    public void DisableTimer() => Timer?.GameObject.SetActive(false);

    public void DisableEverything()
    {
        foreach (var pawn in m_Pawns) pawn.DisablePawn();
        DisableTimer();
        m_Dice?.ResetDice();
        DeslectPowerCards();
    }

    public void SetSkipTurns(int missed)
    {
        // With missed = 2 two dots turn red and the first two markers show; 0 clears them all, yet
        // the skip sound still plays.
        ShowSkippedTurns(missed);
        FirstTurnSkipped?.SetActive(missed >= 1);
        SecondTurnSkipped?.SetActive(missed >= 2);
        ThirdTurnSkipped?.SetActive(missed >= 3);
        ServerLudo.SoundManager.instance?.StopPlayingSound(Clip.Timer);
        ServerLudo.SoundManager.instance?.PlaySound(Clip.TurnSkip);
    }

    public void ShowSkippedTurns(int count)
    {
        for (var i = 0; i < SkipTurnArray.Length; i++) SkipTurnArray[i].Color = i < count ? Red : Green;
    }

    /// <summary>A card toggle changed: selected cards offer their targets, a deselected one gives the presses back to the pawns.</summary>
    public void SelectPowerCard(Transform card)
    {
        if (manager is null) return;
        var on = card.GetComponent<Toggle>()?.IsOn ?? false;
        // Switching from one card to another also reports the old card as off. If the new name is
        // already stored by then, running the off branch would cancel the new selection.
        if (!on && manager.isPowerCardSelected && card.Name != manager.PowerCardName)
        {
            // Another card of the group was switched on: this one only leaves the selection.
            card.LocalScale = Vector3.One;
            return;
        }
        // The stack index is looked up by the card's name; its place among its siblings serves
        // only when that lookup finds nothing.
        manager.PowerCardIndex = manager.StackIndexOf(card.Name) ?? card.GetSiblingIndex();
        manager.PowerCardName = card.Name;
        manager.isPowerCardSelected = on;
        if (on)
        {
            card.LocalScale = SelectedCard;
            manager.pathSortOrder();
            manager.EnablePlayerPawnsNetwork();
        }
        else
        {
            card.LocalScale = Vector3.One;
            manager.pawnSortOrder();
            manager.DisableAllPlayerPawns();
        }
    }

    public void DeslectPowerCards()
    {
        // Cleared before the toggles change: an IsOn change that reaches SelectPowerCard then
        // skips the early return there and takes the full off branch, which disables the pawns.
        if (manager is not null) manager.isPowerCardSelected = false;
        if (toggleGroup is null) return;
        // ToList fixes the set first, since the loop changes the very property the filter reads.
        foreach (var toggle in toggleGroup.Toggles.Where(t => t.IsOn).ToList())
        {
            toggle.Transform.LocalScale = Vector3.One;
            toggle.IsOn = false;
        }
        foreach (var toggle in toggleGroup.Toggles) toggle.Interactable = false;
        manager?.pawnSortOrder();
    }
}

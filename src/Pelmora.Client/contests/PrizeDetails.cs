using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The listing's prize panel: players and entry fee, then either a single-winner picture (money or glory
/// only) or one row per breakup row ("Rank N" with its amount or "Glory"), separators between rows.
/// </summary>
public class PrizeDetails : Component
{
    public Text[] AllRankData = [];
    public Text[] AllRankValueData = [];
    /// <summary>Separators; separator k sits above row k + 1.</summary>
    public GameObject[] lines = [];
    public Text? Player;
    public Text? Entry;
    public GameObject? OneWinnerImage;
    public GameObject? OneWinnerImageGlory;
    public GameObject? RankListObject;
    public Button? CloseButton;

    public double MaxPlayerCount
    {
        set { if (Player) Player!.Value = "Players :  <b>" + value.ToString(CultureInfo.InvariantCulture) + "</b>"; }
    }

    public double EntryAmmount
    {
        set { if (Entry) Entry!.Value = "Entry : " + Amount.Rupee + "<b>" + value.ToString(CultureInfo.InvariantCulture) + "</b>"; }
    }

    protected override void Awake() => CloseButton?.OnClick.AddListener(() => GameObject.SetActive(false));
}

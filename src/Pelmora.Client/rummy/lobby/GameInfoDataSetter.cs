/*
 * Fills the table information panel in one call: SetData turns the numbers into strings and passes
 * each value to Show, which writes it to its text.
 */
using System.Globalization;
using Pelmora.Platform.Scenes;
using Text = Pelmora.Platform.UI.Text;

/// <summary>The table information panel: eight texts, each showing the value of its name.</summary>
public class GameInfoDataSetter : Component
{
    public Text? _gameType, _gameVariant, _gameTableID, _pointValue, _numberOfDecks, _turnTime, _bonusTime, _dropPoints;

    public void SetData(string gameType, string gameVariant, string gameTableID, float pointValue, int numberOfDecks, int turnTime, int bonusTime, int dropPoints)
    {
        Show(_gameType, gameType);
        Show(_gameVariant, gameVariant);
        Show(_gameTableID, gameTableID);
        // With the invariant culture 0.5f shows as "0.5" even where the device's language would
        // write "0,5".
        Show(_pointValue, pointValue.ToString(CultureInfo.InvariantCulture));
        Show(_numberOfDecks, numberOfDecks.ToString(CultureInfo.InvariantCulture));
        Show(_turnTime, turnTime.ToString(CultureInfo.InvariantCulture));
        Show(_bonusTime, bonusTime.ToString(CultureInfo.InvariantCulture));
        Show(_dropPoints, dropPoints.ToString(CultureInfo.InvariantCulture));
    }

    private static void Show(Text? text, string? value)
    {
        // A text left unset is skipped, so a panel may lack some of them; a null value blanks the
        // text rather than leaving the previous one.
        if (text is not null) text.Value = value ?? "";
    }
}

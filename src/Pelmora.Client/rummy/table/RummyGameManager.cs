using Pelmora.Platform.Storage;
using Pelmora.Platform.Scenes;

namespace Rummy;

/// <summary>The table-wide state and switches the table objects read.</summary>
public static class RummyGameManager
{
    public const string KeySound = "Sound";
    public const string KeyVibrate = "Vibrate";

    /// <summary>The own seat is on turn.</summary>
    public static bool IsMyTurn => SocketCommunication.Instance is { } s && s.Index == s.CurrentIndex;

    public static bool PlaySound
    {
        get => PlayerPrefs.GetInt(KeySound, 1) == 1;
        set
        {
            // Silenced at once; switched on, only the next sounds play.
            if (!value) SocketCommunication.Instance?.soundManager?.StopAll();
            PlayerPrefs.SetInt(KeySound, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    public static bool Vibrate
    {
        get => PlayerPrefs.GetInt(KeyVibrate, 1) == 1;
        set
        {
            PlayerPrefs.SetInt(KeyVibrate, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    public static void EnableDisableSound() => PlaySound = !PlaySound;

    public static void EnableDisablVibrate() => Vibrate = !Vibrate;

    public static int NumberOfPlayer { get => S.NumberOfPlayer; set => S.NumberOfPlayer = value; }

    public static float[] SliderValues { get => S.SliderValues; set => S.SliderValues = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public int NumberOfPlayer = 6;
        public float[] SliderValues = [];
    }

    private static StaticState S => EngineScoped<StaticState>.Value;
}

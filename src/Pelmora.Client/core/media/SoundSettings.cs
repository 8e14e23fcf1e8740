using Pelmora.Platform.Storage;

/// <summary>The settings switches the sound services obey.</summary>
public static class SoundSettings
{
    public const string SoundKey = "Sound";
    public const string VibrationKey = "Vibration";

    /// <summary>Sound plays unless "Sound" is 0; a missing key counts as on.</summary>
    public static bool IsSoundOn => PlayerPrefs.GetInt(SoundKey, 1) != 0;

    /// <summary>Vibration runs only when "Vibration" is non-zero; a missing key counts as off.</summary>
    public static bool IsVibrationOn => PlayerPrefs.GetInt(VibrationKey, 0) != 0;

    /// <summary>Flips "Sound": off when it was on (or missing), on when it was off.</summary>
    public static void Toggle() => PlayerPrefs.SetInt(SoundKey, IsSoundOn ? 0 : 1);

    /// <summary>A board's sound switch as the setting stands: one of its two icons, its background's picture.</summary>
    public static void ShowSwitch(Pelmora.Platform.Scenes.GameObject? on, Pelmora.Platform.Scenes.GameObject? off,
        Pelmora.Platform.UI.Image? background, Pelmora.Platform.Rendering.Sprite? enabled, Pelmora.Platform.Rendering.Sprite? disabled)
    {
        var sound = IsSoundOn;
        on?.SetActive(sound);
        off?.SetActive(!sound);
        if (background) background!.Sprite = sound ? enabled : disabled;
    }
}

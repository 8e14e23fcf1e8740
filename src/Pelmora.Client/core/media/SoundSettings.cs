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
}

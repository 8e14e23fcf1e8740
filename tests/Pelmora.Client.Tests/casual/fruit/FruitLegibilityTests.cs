/*
 * Opens the settings panel of a fruit scene whose three switches were stored all on or all off
 * before it loaded, then reads the drawn text runs back to measure label contrast and compares the
 * state icons.
 */
using Pelmora.Client.Tests.Legibility;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Casual.Fruit;

/// <summary>What the fruit game draws in its landscape window: switches whose labels read on their buttons.</summary>
[Collection("Engine")]
public sealed class FruitLegibilityTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_settings_switches_read_on_their_buttons_and_show_their_state_icons(int stored)
    {
        using var bed = new FruitBed(() =>
        {
            PlayerPrefs.SetInt(GameManager.SoundKey, stored);
            PlayerPrefs.SetInt(GameManager.MusicKey, stored);
            PlayerPrefs.SetInt(GameManager.VibrationKey, stored);
        });
        bed.Seconds(0.3);
        bed.Host.TapLabel("Settings");
        bed.Seconds(0.2);

        var runs = DrawnRuns.Of(bed.Host.Renderer);
        var labels = runs.Where(r => r.Text is "Sound" or "Music" or "Vibration" or "On" or "Off").ToList();
        // Three names plus one "On" or "Off" each; without the count, a label that was never drawn
        // would pass the loop unnoticed.
        Assert.Equal(6, labels.Count);
        foreach (var label in labels)
        {
            var contrast = DrawnRuns.Contrast(label.Color, DrawnRuns.Behind(bed.Host.Renderer, label));
            Assert.True(contrast >= 4.5, $"{label} has a contrast of {contrast:0.00}:1");
        }
        var on = stored != 0;
        // Music and vibration are held to the sound switch's sprites, so all three must share one
        // pair.
        Assert.All(new[] { bed.Manager.SoundIcon, bed.Manager.MusicIcon, bed.Manager.VibrationIcon },
            icon => Assert.Same(on ? bed.Manager.Sound_enabled : bed.Manager.Sound_disabled, icon!.Sprite));
    }
}

/*
 * Checks the parts around the knife game, not a whole match: template choice, apple scoring, sound
 * sources, settings switches, object pool and freeze overlay. Each test builds its own KnifeBed,
 * changes the live scene objects through it, moves the clock with Seconds or Host.Step, then reads
 * the state left behind. Timed effects are pinned from both sides, with one check just before the
 * moment and one just after.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.Casual.Knife;

/// <summary>The knife scene's templates, apples, sounds, switches, pools and overlay.</summary>
[Collection("Engine")]
public sealed class KnifeServicesTests
{
    [Fact]
    public void Templates_grow_harder_match_the_icons_and_the_random_range_above_fifty_is_guarded()
    {
        using var bed = new KnifeBed();
        var templates = bed.Play.circlePrefabs;
        // The next checks read index 50, so fewer than 51 templates would fail there with an index
        // error.
        Assert.True(templates.Length >= 51);
        Assert.All(templates, t => Assert.InRange(t.totalKnife, 5, bed.Hud.uiKnivesList.Count));
        Assert.True(templates[50].totalKnife > templates[0].totalKnife);
        Assert.All(templates.SelectMany(t => t.Knives), k => Assert.True(k.isFire && k.isHitted));
        Assert.Equal(50, bed.Play.TemplateIndex(50));
        // The index is drawn at random, so fifty draws test the range; both ends are inclusive,
        // which keeps the last template out.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.InRange(bed.Play.TemplateIndex(51), 11, templates.Length - 2));
        bed.Play.circlePrefabs = templates.Take(5).ToArray();
        // With five templates the range 11 to Length - 2 would run from 11 down to 3, so index 60
        // falls back to the last template, 4.
        Assert.Equal(4, bed.Play.TemplateIndex(60));
    }

    [Fact]
    public void An_apple_hit_then_a_landing_gives_two_after_half_a_second_and_no_one()
    {
        using var bed = new KnifeBed();
        bed.Seconds(0.5);
        bed.HoldTarget();
        var target = bed.Play.currentCircle!;
        var apple = EngineObject.Instantiate(bed.Play.circlePrefabs[1].Apples[0], target.Transform);
        // Dividing by the target's scale turns 0.25 into the target's local units: at scale 2 the
        // apple sits at -0.625.
        apple.Transform.LocalPosition = new System.Numerics.Vector3(0, -0.5f - 0.25f / target.Transform.LocalScale.X, 0);
        bed.Host.Step(0.02);
        bed.Throw();
        bed.Seconds(0.3);
        Assert.Empty(bed.Events);
        Assert.Equal(UI_Manager.Grey, bed.Hud.uiKnivesList[0].Color);
        bed.Seconds(0.4);
        Assert.Equal([(2, 0)], bed.Events);
        Assert.Equal(1, GameManagerKnife.totalSpawnKnife);
    }

    [Fact]
    public void Effects_take_sources_in_turn_the_wrong_hit_timer_is_cut_and_the_switches_govern_effects_and_music_apart()
    {
        using var bed = new KnifeBed();
        var audio = AudioController.instance!;
        audio.sfxAudioSources = audio.sfxAudioSources.Take(2).ToArray();
        audio.sfxAudioCounter = 0;
        var used = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            audio.PlaySound(AudioClipType.knifeHitClip);
            used.Add(audio.sfxAudioCounter);
        }
        // After a play the counter names the source just used: from 0 it moves to 1, then wraps to
        // 0 with two sources.
        Assert.Equal([1, 0, 1], used);
        audio.PlaySound(AudioClipType.timerWrongHitClip);
        var timer = audio.sfxAudioSources[audio.sfxAudioCounter];
        Assert.True(timer.IsPlaying);
        bed.Seconds(1.8);
        Assert.False(timer.IsPlaying);

        var panel = bed.Network.settingMenu!.GetComponent<SettingsPanel>()!;
        panel.ToggleSound();
        Assert.False(audio.isSFXOn);
        Assert.True(audio.isMusicOn);
        Assert.Equal(Color.Black, SettingsPanel.Icon(panel.soundButton)!.Color);
        Assert.Equal("Off", panel.soundState!.Value);
        panel.ToggleMusic();
        Assert.False(audio.isMusicOn);

        var pool = PoolsManager.instance!.Score_minus_2!;
        pool.counter = 0;
        // The fourth activation returns slot 0 again, so the pool wraps after three objects.
        Assert.Equal([0, 1, 2, 0], Enumerable.Range(0, 4).Select(_ => Array.IndexOf(pool.objectsArray, pool.ActivateAtPrefabPosition())));

        bed.Hud.freezeTimer!.SetActive(true);
        bed.Seconds(0.9);
        Assert.True(bed.Hud.freezeTimer.ActiveSelf);
        bed.Seconds(0.2);
        Assert.False(bed.Hud.freezeTimer.ActiveSelf);
    }
}

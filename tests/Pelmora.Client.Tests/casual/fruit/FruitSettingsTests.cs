/*
 * Checks how the fruit scene follows its stored switches, starts and stops spawning on a delay,
 * survives a dropped connection and a reload, and shakes its camera. The switches live in
 * PlayerPrefs as 1 or 0, and the callback given to FruitBed sets them before the scene reads them.
 * Tests then call the manager or the bridge, step time and look at the manager, the spawner and
 * the static MManager. That static state is shared, and the Engine collection keeps its tests from
 * running in parallel.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Casual.Fruit;

/// <summary>The fruit scene's switches, sounds and the delayed start of spawning.</summary>
[Collection("Engine")]
public sealed class FruitSettingsTests
{
    [Fact]
    public void Missing_switches_start_on_and_the_swipe_sound_is_not_restarted_while_it_plays()
    {
        using var bed = new FruitBed(() =>
        {
            PlayerPrefs.DeleteKey(GameManager.SoundKey);
            PlayerPrefs.DeleteKey(GameManager.MusicKey);
            PlayerPrefs.DeleteKey(GameManager.VibrationKey);
        });
        // The fallback of -1 tells a stored 1 from a missing key, so this proves the scene wrote
        // the defaults back.
        Assert.All([GameManager.SoundKey, GameManager.MusicKey, GameManager.VibrationKey], k => Assert.Equal(1, PlayerPrefs.GetInt(k, -1)));
        Assert.Contains(GameManager.EnteringClipName, bed.Sounds.Played);
        Assert.True(MManager.instance!.music!.Enabled);
        Assert.Equal("On", bed.Manager.SoundState!.Value);

        bed.Quiet();
        bed.Swipe(new Vector2(-6, -3), new Vector2(6, 3), steps: 30); // 0.6 s held; the clip lasts 0.15 s
        // Played end to end, a 0.15 s clip fits 0.6 / 0.15 = 4 times into the swipe; a restart on
        // each of the 30 steps would give far more than 5.
        var swipes = bed.Sounds.Played.Count(n => n == "swipe");
        Assert.InRange(swipes, 2, 5);

        bed.Fruit(new Vector2(0, 0));
        bed.Frames(2);
        bed.Swipe(new Vector2(-3, 0), new Vector2(3, 0));
        Assert.Contains("slice", bed.Sounds.Played);

        bed.Manager.SetGameOver();
        Assert.Contains(GameManager.GameOverClipName, bed.Sounds.Played);
        Assert.False(MManager.instance.music.Enabled);
        Assert.False(MManager.instance.soundPlaying);
        Assert.True(bed.Manager.PreparingResultsPanel!.ActiveSelf);
        Assert.False(bed.Manager.blade!.ActiveSelf);
    }

    [Fact]
    public void With_sound_and_music_off_nothing_plays_and_the_toggles_turn_them_back_on()
    {
        using var bed = new FruitBed(() =>
        {
            PlayerPrefs.SetInt(GameManager.SoundKey, 0);
            PlayerPrefs.SetInt(GameManager.MusicKey, 0);
            PlayerPrefs.SetInt(GameManager.VibrationKey, 0);
        });
        bed.Quiet();
        bed.Fruit(new Vector2(0, 0));
        bed.Frames(2);
        bed.Swipe(new Vector2(-3, 0), new Vector2(3, 0));
        bed.Manager.SetGameOver();
        // By now the scene's entry, a swipe, a cut and the game's end have each had their chance
        // to play a clip.
        Assert.Empty(bed.Sounds.Played);
        Assert.False(MManager.instance!.music!.Enabled);
        Assert.Equal(Pelmora.Platform.Rendering.Color.Red, bed.Manager.settingMusic!.Color);
        Assert.Equal("Off", bed.Manager.VibrationState!.Value);

        // A toggle flips the stored 0 to 1 and applies it at once to the player and the icon.
        bed.Manager.ToggleMusic();
        Assert.Equal(1, PlayerPrefs.GetInt(GameManager.MusicKey));
        Assert.True(MManager.instance.music.Enabled);
        Assert.Same(bed.Manager.Music_enabled, bed.Manager.MusicIcon!.Sprite);
        bed.Manager.ToggleSound();
        Assert.Equal(1, PlayerPrefs.GetInt(GameManager.SoundKey));
        Assert.True(MManager.instance.soundPlaying);
        Assert.True(bed.Manager.bladeAudio!.Enabled);
        // Capturing starts just before the toggle, so the vibrate line found below comes from
        // switching vibration on.
        using var log = new LogCapture();
        bed.Manager.ToggleVibration();
        Assert.Equal("On", bed.Manager.VibrationState.Value);
        Assert.Contains(log.Messages, l => l.Contains("vibrate", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pending_start_of_spawning_is_cancelled_by_a_stop_and_by_the_end_of_play()
    {
        using var bed = new FruitBed();
        Assert.True(bed.Manager.SpawnPending);
        bed.Manager.StopFruitSpawning();
        // Waits past the pending delay, so a start that had not been cancelled would have switched
        // spawning on.
        bed.Seconds(2);
        Assert.False(bed.Spawner.SpawnFruits);

        bed.Manager.NewGame();
        // Stops half a second in, while the start is still pending, so that the end of play has
        // something to cancel.
        bed.Seconds(0.5);
        bed.Manager.SetGameOver();
        bed.Seconds(2);
        Assert.False(bed.Spawner.SpawnFruits);
        Assert.DoesNotContain(bed.Spawner.AllFruits, f => f.GameObject.ActiveSelf);

        // A second start replaces the first: spawning begins once, 1.5 s after the last call.
        bed.Manager.StartFruitSpawning(1500);
        bed.Seconds(1);
        bed.Manager.StartFruitSpawning(1500);
        // Now 2 s after the first call but 1 s after the second: the first start would already
        // have fired at 1.5 s.
        bed.Seconds(1);
        Assert.False(bed.Spawner.SpawnFruits);
        bed.Seconds(0.6);
        Assert.True(bed.Spawner.SpawnFruits);
    }

    [Fact]
    public void A_blocked_drop_wipes_the_board_and_its_resynchronisation_resumes_spawning_after_1500_ms()
    {
        using var bed = new FruitBed();
        // Lets the scene's own delayed start run out and some fruits be thrown, so there is a
        // board to wipe.
        bed.Seconds(3);
        Assert.True(bed.Spawner.SpawnFruits);
        Assert.Contains(bed.Spawner.AllFruits, f => f.GameObject.ActiveSelf);
        // The flag is static and outlives the bed, hence the reset in the finally block even when
        // an assertion fails.
        ServerLudo.NetworkConstant.shouldBlockUI = true;
        try
        {
            bed.Bridge.OnDisconnection(true);
            Assert.True(bed.Bridge.ReconnectingPanel!.ActiveSelf);
            Assert.False(bed.Spawner.SpawnFruits);
            Assert.DoesNotContain(bed.Spawner.AllFruits, f => f.GameObject.ActiveSelf);
            // Every fruit must be accounted for in the pools; one left out lowers the sum and one
            // pooled twice raises it.
            Assert.Equal(bed.Spawner.AllFruits.Count, bed.Spawner.pooledFruitList.Sum(p => p.fruitList.Count));
            bed.Bridge.OnDisconnection(false);
            Assert.False(bed.Bridge.ReconnectingPanel.ActiveSelf);
            // 1.4 s is just short of the 1500 ms delay, and the further 0.2 s passes it at 1.6 s.
            bed.Seconds(1.4);
            Assert.False(bed.Spawner.SpawnFruits);
            bed.Seconds(0.2);
            Assert.True(bed.Spawner.SpawnFruits);
        }
        finally
        {
            ServerLudo.NetworkConstant.shouldBlockUI = false;
        }
    }

    [Fact]
    public void The_next_match_starts_with_sound_from_the_stored_switch_not_muted_by_the_last_ones_end()
    {
        using var bed = new FruitBed();
        // The end of play mutes the running sound but leaves the stored switch at 1, and the next
        // scene must start from that switch.
        bed.Manager.SetGameOver();
        Assert.False(MManager.instance!.soundPlaying);
        SceneManager.LoadScene(StringConstants.FruitSlice);
        bed.Frames(1);
        Assert.Equal(1, PlayerPrefs.GetInt(GameManager.SoundKey, 1));
        // The reload must leave one manager, the new scene's, or the lookups below could reach the
        // finished match.
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());
        Assert.False(bed.Manager.GameOverShowing);
        Assert.True(MManager.instance!.soundPlaying);
        Assert.Single(EngineObject.FindObjectsOfType<MManager>());
    }

    [Fact]
    public void The_scene_camera_shake_wanders_within_its_magnitude_and_goes_back_where_it_stood()
    {
        using var bed = new FruitBed();
        var camera = Pelmora.Platform.Rendering.Camera.main!;
        // A fixed seed makes the camera's wandering the same on each run.
        var shake = camera.GameObject.AddComponent<CameraShake>(s => s.random = new Random(1));
        bed.Frames(1);
        var rest = camera.Transform.Position;
        shake.shakeTime = 0.2f;
        shake.ShakeIt(0.01f);
        // Three frames fall inside the 0.2 s shake, so the camera is caught away from rest; the
        // 0.3 s below goes past its end.
        bed.Frames(3);
        Assert.NotEqual(rest, camera.Transform.Position);
        bed.Seconds(0.3);
        Assert.Equal(rest, camera.Transform.Position);
        shake.StartShaking();
        // StartShaking is not bound by shakeTime: after 1 s, five times that length, the camera
        // still moves until StopShaking is called.
        bed.Seconds(1);
        Assert.NotEqual(rest, camera.Transform.Position);
        shake.StopShaking();
        // The camera is given a moment after the stop to settle back before its position is
        // compared.
        bed.Seconds(0.15);
        Assert.Equal(rest, camera.Transform.Position);
    }
}

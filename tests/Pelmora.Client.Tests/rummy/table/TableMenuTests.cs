/*
 * Exercises the table's sound player, settings menu, discard viewer and exit on a built table. The
 * sound and vibration switches are kept in PlayerPrefs, which the menu writes and the sound player
 * obeys, so the tests check the stored value together with what is shown or heard. Changes to the
 * playing list and the scene take effect over frames, so time is stepped between an action and its
 * check.
 */
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Rummy.Table;

/// <summary>The table's sound player, its menu and switches, the discard viewer and leaving the table.</summary>
[Collection("Engine")]
public sealed class TableMenuTests : IDisposable
{
    private readonly RummyTableBed t = new();

    public TableMenuTests()
    {
        LogCreator.Instance = new LogCreator();
        GamesAssistant.Asset = new GamesAssistant();
        t.ShowTable();
    }

    public void Dispose()
    {
        // Stored settings outlive the table, so a switch turned off in one test would silence the
        // next one.
        PlayerPrefs.DeleteKey(RummyGameManager.KeySound);
        PlayerPrefs.DeleteKey(RummyGameManager.KeyVibrate);
        t.Dispose();
    }

    private global::Rummy.SoundManager Sound => t.Parts.Client.soundManager!;

    private UIFlowhandler Menu => t.Parts.Client.FlowHandler!;

    [Fact]
    public void The_sound_player_turns_a_missing_setting_on_and_keeps_a_switched_off_one()
    {
        PlayerPrefs.DeleteKey(RummyGameManager.KeySound);
        new GameObject("Fresh").AddComponent<global::Rummy.SoundManager>();
        t.Bed.Headless.Step(0);
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(1, PlayerPrefs.GetInt(RummyGameManager.KeySound, -1));

        PlayerPrefs.SetInt(RummyGameManager.KeySound, 0);
        // The new player gets the table's clips, so its silence below comes from the setting and
        // not from a missing clip.
        var again = new GameObject("Again").AddComponent<global::Rummy.SoundManager>(s => s.AllClips = Sound.AllClips);
        t.Bed.Headless.Step(0);
        Assert.Equal(0, PlayerPrefs.GetInt(RummyGameManager.KeySound, -1));
        again.PlaySound(global::Rummy.ClipsName.Timer, 0, true);
        Assert.False(again.IsSoundPlaying(global::Rummy.ClipsName.Timer));
    }

    [Fact]
    public void A_looping_clip_keeps_its_source_until_stopped_then_the_source_serves_the_next_clip()
    {
        Sound.PlaySound(global::Rummy.ClipsName.Timer, 0, true);
        t.Bed.Headless.StepSeconds(1, 0.05);
        Assert.True(Sound.IsSoundPlaying(global::Rummy.ClipsName.Timer));
        var source = Sound.CurrentPlayingList.Single().audioSource;
        Assert.True(source.Loop);
        Sound.StopPlayingSound(global::Rummy.ClipsName.Timer);
        // A frame is stepped before the lists are read, and the source is then found among the
        // stopped ones.
        t.Bed.Headless.Step(0.05);
        Assert.False(Sound.IsSoundPlaying(global::Rummy.ClipsName.Timer));
        Assert.Same(source, Sound.StoppedAudioList.Single().audioSource);

        Sound.PlaySound(global::Rummy.ClipsName.CardDrop);
        // The same source is taken from the stopped ones, so its loop flag must be cleared and its
        // volume set again for the new clip.
        Assert.Same(source, Sound.CurrentPlayingList.Single().audioSource);
        Assert.Equal(global::Rummy.SoundManager.Volume, source.Volume);
        Assert.False(source.Loop);
        // A clip that does not loop leaves the playing list by itself once it has run out; no stop
        // call is made here.
        t.Bed.Headless.StepSeconds(0.3, 0.05);
        Assert.Empty(Sound.CurrentPlayingList);

        // The game's end silences the table for good.
        Sound.EndGameSounds();
        Sound.PlaySound(global::Rummy.ClipsName.MyTurn);
        Assert.Empty(Sound.CurrentPlayingList);
    }

    [Fact]
    public void The_switches_store_their_setting_and_show_it_and_the_information_panel_fills_from_the_record()
    {
        Menu.SettingToggle();
        Assert.True(Menu.Setting!.ActiveSelf);
        Assert.Equal("ON", Menu._soundState!.Value);
        // The looping clip is started first to show that switching sound off also ends what is
        // already playing.
        Sound.PlaySound(global::Rummy.ClipsName.Timer, 0, true);
        Menu.SoundToggle();
        Assert.Equal(0, PlayerPrefs.GetInt(RummyGameManager.KeySound));
        Assert.Equal(("OFF", Menu._soundOff), (Menu._soundState.Value, Menu._soundIcon!.Sprite));
        t.Bed.Headless.Step(0.05);
        Assert.False(Sound.IsSoundPlaying(global::Rummy.ClipsName.Timer));
        Menu.VibrationToggle();
        Assert.Equal(("OFF", 0), (Menu._vibrateState!.Value, PlayerPrefs.GetInt(RummyGameManager.KeyVibrate)));
        Menu.SettingToggle();
        Assert.False(Menu.Setting.ActiveSelf);

        Menu.UpadteMetaData("5", new RummyMetaData { noOfDecks = 2, playerCount = 6, round = 3, CommisionPercent = 15 });
        // The deals field is filled from round, here 3, and not from a count of its own.
        Assert.Equal(("6", "2", "3"), (Menu.NumberOfPlayer!.Value, Menu.NumberOfDecks!.Value, Menu.NumberOfDeals!.Value));
        Assert.Equal("Note: 15% rake charges will be applied on the \n winning ammount of each hand.", Menu.NoteOfPlatformFee!.Value);
    }

    /// <summary>
    /// The grid has four columns. 20 cards fill five rows, while 9 would need only three and still
    /// get four.
    /// </summary>
    [Theory]
    [InlineData(9, 4)]
    [InlineData(20, 5)]
    public void The_discard_viewer_opens_on_the_pile_of_that_moment_and_closes_on_a_second_press(int cards, int rows)
    {
        var viewer = EngineObject.FindObjectOfType<DemoPlacementCode>()!;
        var hand = t.Hand;
        // Nothing has been discarded yet, so the press must leave the viewer closed.
        viewer.OpenClose();
        Assert.False(viewer.IsOpen);

        // i % 13 + 1 runs from 1 to 13 and is turned into A, 2 to 10, J, Q, K. With 20 cards the
        // ranks start again at i = 13.
        var pile = Enumerable.Range(0, cards).Select(i => RummyTableBed.Card(((i % 13) + 1) switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", var n => n.ToString() } + "h")).ToList();
        hand.DroppedDeck = pile;
        hand.SortAllDropCards(false);
        viewer.OpenClose();
        Assert.True(viewer.IsOpen);
        Assert.Equal((4f, rows), (viewer.GirdSize.X, (int)viewer.GirdSize.Y));
        Assert.Equal(cards, viewer.CardsToShow.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal(hand.CardUnits * 0.5f, viewer.AllDropCardsLayout!.CellSize);
        viewer.OpenClose();
        Assert.False(viewer.IsOpen);

        // The pile is replaced while the viewer is closed. The next opening shows three cards but
        // keeps all the card objects made before, with the surplus inactive.
        hand.DroppedDeck = pile.Take(3).ToList();
        viewer.OpenClose();
        Assert.Equal(3, viewer.CardsToShow.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal(cards, viewer.CardsToShow.Count);
    }

    [Fact]
    public void A_pile_not_known_yet_opens_nothing()
    {
        t.Hand.DroppedDeck = [RummyTableBed.Card("5h")];
        t.Hand.SortAllDropCards(false);
        // The sorted cards are still there from the call above, but without a pile the viewer
        // stays closed.
        t.Hand.DroppedDeck = null;
        var viewer = EngineObject.FindObjectOfType<DemoPlacementCode>()!;
        viewer.OpenClose();
        Assert.False(viewer.IsOpen);
    }

    [Fact]
    public void Leaving_from_landscape_turns_the_window_to_portrait_and_opens_the_rummy_lobby_again()
    {
        // Registered before leaving, because the exit loads the rummy scene again.
        RummyScene.Register();
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        Menu.LeaveGame();
        // A second press while the first is under way must not disturb the exit.
        Menu.LeaveGame();
        // The game is hidden and the window turned within 0.1 s, before the longer wait for the
        // scene. The lobby is looked up only after that wait, so it is taken from the scene active
        // then.
        t.Bed.Headless.StepSeconds(0.1, 0.05);
        Assert.False(t.Parts.Data.Game!.ActiveSelf);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        t.Bed.Headless.StepSeconds(2, 0.05);
        Assert.Equal(StringConstants.Rummy, SceneManager.GetActiveScene().Name);
        var lobby = EngineObject.FindObjectOfType<DataCommunication>()!;
        Assert.True(lobby.Lobby!.ActiveSelf);
        Assert.False(lobby.Game!.ActiveSelf);
    }
}

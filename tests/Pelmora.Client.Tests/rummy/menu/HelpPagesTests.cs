/*
 * Checks the how-to-play panel alone, built on a bare canvas of a headless host with no lobby or
 * server. Each test that needs the panel gets it from Open, which sets the screen, builds the
 * panel and activates it with a frame between the steps. The tests then compare its turn, its size
 * in pixels, the visible page and the look of the tabs. The header rule is a plain text function
 * and is tested without a host.
 */
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using Rummy;

namespace Pelmora.Client.Tests.Rummy.Menu;

/// <summary>The how-to-play pages: the turn and size by orientation, one page at a time, tabs by the skin or drawn.</summary>
[Collection("Engine")]
public sealed class HelpPagesTests
{
    /// <summary>
    /// The order matters: the engine is made current before any object is created, and the new log
    /// holds only this test's lines. The panel is activated after a first frame and gets another,
    /// so that it has been laid out when the caller measures it.
    /// </summary>
    private static (HeadlessHost host, HelpMenuController help) Open(int width, int height, ImageSetter? skin = null, ScreenOrientation? turned = null)
    {
        var host = new HeadlessHost(width, height);
        host.Engine.MakeCurrent();
        LogCreator.Instance = new LogCreator();
        // Without a value the screen keeps the orientation that follows from its size. A given one
        // needs a frame to take effect before the canvas is built.
        if (turned is { } o)
        {
            Screen.orientation = o;
            host.Step();
        }
        var canvas = ShellLook.Canvas("Lobby", 0);
        var help = HelpMenuController.Build(canvas.Transform, skin);
        host.Step();
        help.GameObject.SetActive(true);
        host.Step();
        return (host, help);
    }

    /// <summary>
    /// Canvas units times pixels per unit gives pixels. The size is that of the unrotated panel, so
    /// X is its long side even when the panel is turned by 90 degrees.
    /// </summary>
    private static Vector2 OnScreen(HelpMenuController help) => help.m_Transform!.SizeDelta * CanvasUnits.PixelsPerUnit(help);

    [Fact]
    public void A_portrait_screen_turns_the_panel_and_gives_it_the_long_side_first_page_one_open()
    {
        // The panel is laid out as 2340 by 1080 and turned 90 degrees, so its long side runs along
        // the height of the 1080 by 2340 screen.
        var (_, help) = Open(1080, 2340);
        Assert.Equal(90f, help.m_Transform!.LocalEulerAngles.Z, 3);
        var size = OnScreen(help);
        Assert.Equal(2340f, size.X, 0);
        Assert.Equal(1080f, size.Y, 0);
        Assert.Equal("How To Play", help.Header!.Value);
        Assert.Equal([true, false, false, false], help.Pages.Select(p => p.ActiveSelf));
        Assert.Equal(HelpMenuController.SelectedScale, help.Buttons[0].Transform.LocalScale);
        Assert.Equal(Vector3.One, help.Buttons[1].Transform.LocalScale);
        // Without a skin the tabs are drawn: the selected one in its own colour.
        Assert.Null(help.Buttons[0].Sprite);
        Assert.NotEqual(help.Buttons[0].Color, help.Buttons[1].Color);
    }

    [Fact]
    public void A_landscape_screen_keeps_the_panel_upright_at_the_screen_size()
    {
        // The same host as in the portrait test, but turned: the screen is now 2340 by 1080, so
        // the panel has the same size and only its angle differs, 0 instead of 90.
        var (_, help) = Open(1080, 2340, turned: ScreenOrientation.LandscapeLeft);
        Assert.Equal(0f, help.m_Transform!.LocalEulerAngles.Z, 3);
        var size = OnScreen(help);
        Assert.Equal(2340f, size.X, 0);
        Assert.Equal(1080f, size.Y, 0);
    }

    [Fact]
    public void A_tab_shows_its_page_alone_with_the_skin_faces_and_close_hides_the_panel()
    {
        var on = Sprite.FromTexture(Texture2D.Solid(2, 2, Color.White), 100f, "on");
        var off = Sprite.FromTexture(Texture2D.Solid(2, 2, Color.White), 100f, "off");
        var holder = new GameObject("Skin");
        holder.SetActive(false);
        // The panel finds its tab faces by these two names; without a skin it draws the tabs in
        // colours instead.
        var skin = holder.AddComponent<ImageSetter>(s => s.AllImages =
        [
            new ImageData { m_SpriteName = HelpMenuController.ActiveTab, m_Sprite = on },
            new ImageData { m_SpriteName = HelpMenuController.InactiveTab, m_Sprite = off },
        ]);
        var (host, help) = Open(1080, 1920, skin);
        host.Tap(help.Buttons[2].GameObject);
        host.Step();
        Assert.Equal(2, help.CurrentPage);
        Assert.Equal("Wild Cards", help.Header!.Value);
        Assert.Equal([false, false, true, false], help.Pages.Select(p => p.ActiveSelf));
        // Exactly one tab wears the active face, and the one selected before must go back to the
        // inactive face and normal scale.
        Assert.Equal([off, off, on, off], help.Buttons.Select(b => b.Sprite));
        Assert.Equal(HelpMenuController.SelectedScale, help.Buttons[2].Transform.LocalScale);
        Assert.Equal(Vector3.One, help.Buttons[0].Transform.LocalScale);

        host.Tap(help.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "CloseButton").GameObject);
        host.Step();
        Assert.False(help.GameObject.ActiveSelf);
        // Opened again, it starts on the first page.
        help.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(0, help.CurrentPage);
    }

    /// <summary>
    /// There are four pages, so 9 is out of range. It must not throw or leave the old page open: no
    /// page shows, no tab stays enlarged, and the log names the number.
    /// </summary>
    [Fact]
    public void A_page_number_outside_the_pages_hides_them_all_with_a_warning()
    {
        var (_, help) = Open(1080, 1920);
        help.OpenPage(9);
        Assert.All(help.Pages, p => Assert.False(p.ActiveSelf));
        Assert.All(help.Buttons, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
        Assert.Contains(LogCreator.Instance.AllLogs, l => (l.LM ?? "").Contains("No how-to-play page 9", StringComparison.Ordinal));
    }

    /// <summary>
    /// The text after the first parenthesis is taken and its last character dropped, whatever it
    /// is: "A(B(C))" leaves "B(C))", then "B(C)". An empty name has nothing to drop and stays
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("Rules(How To Play)", "How To Play")]
    [InlineData("A(B(C))", "B(C)")] // after the first parenthesis only
    [InlineData("Plain", "Plai")] // no parenthesis: the whole name, last character dropped
    [InlineData("", "")]
    public void The_header_is_the_name_after_its_first_parenthesis(string name, string header) =>
        Assert.Equal(header, HelpMenuController.HeaderOf(name));
}

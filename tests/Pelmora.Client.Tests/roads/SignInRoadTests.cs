using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// The free edition's sign-in as a player walks it from the dashboard: the profile button, the number, the code
/// the stand-in issued, for a new number the sign-up (the back key at each step) and its welcome bonus over the
/// home, with or without a bonus; a restart afterwards opens the home signed in.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed class SignInRoadTests
{
    /// <summary>The home as a player finds it ready: drawn, and a moment later answering taps (it wires its buttons a second after it shows).</summary>
    internal static PlayerRoad WaitForHome(PlayerRoad road) => road.WaitFor("Coin Bank").Frames(90);

    private static void EnterCode(PlayerRoad road, string number)
    {
        road.Tap("Profile").Tap("10-digit mobile number").Type(number).Tap("Continue");
        road.WaitForLabel("4-digit code");
        var code = road.Control.LatestCode("login", number) ?? throw new RoadException("the stand-in issued no code for " + number);
        road.Tap("4-digit code").Type(code).Tap("Verify");
    }

    /// <summary>The balance the home draws (the coin box's value), as a player reads it.</summary>
    internal static bool ShowsBalance(PlayerRoad road, string balance) => road.Texts.Any(t => t.Text == balance) && road.Sees("Coin Bank");

    [Fact]
    public void A_new_number_signs_up_with_the_back_key_at_each_step_and_lands_on_the_home_under_its_bonus_and_a_restart_keeps_it_signed_in()
    {
        using var platform = RoadPlatform.Start();
        using var road = PlayerRoad.Start(platform);
        WaitForHome(road);
        const string number = "9123456780";

        // The login panel's back key returns home.
        road.Tap("Profile").WaitForLabel("10-digit mobile number").Back();
        road.WaitUntilGone("Sign in with your mobile number").WaitFor("Coin Bank");

        // The code panel's back key returns to the number, whose Continue sends a new code.
        road.Tap("Profile").Tap("10-digit mobile number").Type(number).Tap("Continue");
        road.WaitForLabel("4-digit code").Back();
        road.WaitForLabel("Continue").Tap("Continue");
        road.WaitForLabel("4-digit code");
        var used = road.Control.LatestCode("login", number)!;
        road.Tap("4-digit code").Type(used).Tap("Verify");

        // The sign-up's back key returns to the code panel (the used code still in its field); a code sent again leads on.
        road.WaitForLabel("Your name").Back();
        road.WaitForLabel("Resend code").Tap("Resend code").Tap(used);
        for (var i = 0; i < 4; i++) road.Key("Backspace");
        road.Type(road.Control.LatestCode("login", number)!).Tap("Verify");
        var mark = road.Control.Mark;
        road.WaitForLabel("Your name").Tap("Your name").Type("Asha").Tap("Age").Type("21").Tap("Sign up");

        // The welcome bonus shows over the home; its back key uncovers the home with the new account's balance.
        road.WaitFor("Welcome bonus").WaitFor("500");
        road.Back();
        road.WaitUntilGone("Welcome bonus").WaitFor("Coin Bank");
        road.Frames(60);
        Assert.True(ShowsBalance(road, "600"), road.Describe());
        Assert.Single(road.Control.Requests("accounts", "/api/Auth/VerifyPersonalInformation", mark));
        Assert.NotEmpty(road.Control.Requests("accounts", "/api/Dashboard/GetUserBalance", mark));

        road.Restart();
        WaitForHome(road).Tap("Profile");
        // Signed in by number, the profile button opens the profile, not the sign-in.
        road.WaitFor(number);
        Assert.False(road.Sees("Sign in with your mobile"), road.Describe());
    }

    [Fact]
    public void Without_a_welcome_bonus_the_sign_up_lands_on_the_home_and_sends_the_gender_the_player_sees_chosen()
    {
        using var platform = RoadPlatform.Start();
        platform.Control.Post("/accounts/sign-up", new { welcomeBonus = 0 });
        using var road = PlayerRoad.Start(platform);
        WaitForHome(road);
        var mark = road.Control.Mark;

        EnterCode(road, "9123456781");
        road.WaitForLabel("Your name").WaitFor("Gender: Male");
        road.Tap("Female").WaitFor("Gender: Female");
        Assert.False(road.Sees("Gender: Male"), road.Describe());
        road.Tap("Your name").Type("Asha").Tap("Age").Type("21").Tap("Sign up");
        road.WaitFor("Coin Bank", timeoutMs: 10_000).Frames(60);
        Assert.True(ShowsBalance(road, "100"), road.Describe());
        Assert.False(road.Sees("Welcome bonus"), road.Describe());
        var signUp = Assert.Single(road.Control.Requests("accounts", "/api/Auth/VerifyPersonalInformation", mark));
        Assert.Equal(("Asha", 2), (signUp.Body.GetProperty("nm").GetString(), signUp.Body.GetProperty("gen_id").GetInt32()));
    }

    [Fact]
    public void A_known_number_signs_in_past_a_wrong_code_to_the_home_whose_tile_opens_its_game_and_a_restart_keeps_it_signed_in()
    {
        using var platform = RoadPlatform.Start();
        var start = platform.Control.Mark;
        using var road = PlayerRoad.Start(platform);
        WaitForHome(road);
        // The home as served to the device's own session.
        road.WaitFor("Snake and Ladder");
        Assert.True(ShowsBalance(road, "500"), road.Describe());
        Assert.All(new[] { "Ludo", "Fruit Slice", "Knife Hit" }, t => Assert.True(road.Sees(t), road.Describe()));
        Assert.Contains(road.Texts, t => t.Text?.StartsWith("128 Online", StringComparison.Ordinal) == true);
        // The rewards' and the lucky spin's counters on their badges, and a served picture on each of the four tiles.
        var drawn = road.DrawnItems();
        var badges = drawn.Select((d, i) => (d, i)).Where(x => x.d.Texture == "badge").Select(x => drawn[x.i + 1].Text).ToList();
        Assert.Equal(["1", "2"], badges);
        Assert.Equal(4, drawn.Count(d => d.Kind == "Texture" && string.IsNullOrEmpty(d.Texture)));
        var mark = road.Control.Mark;

        // A wrong code first: the player is told, clears the field and types the right one.
        const string number = "9000000001";
        road.Tap("Profile").Tap("10-digit mobile number").Type(number).Tap("Continue");
        road.WaitForLabel("4-digit code");
        var code = road.Control.LatestCode("login", number)!;
        var wrong = ((int.Parse(code, System.Globalization.CultureInfo.InvariantCulture) + 1) % 10000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
        road.Tap("4-digit code").Type(wrong).Tap("Verify");
        road.WaitFor("The code you entered is not valid.");
        // The field now reads the wrong code.
        road.Tap(wrong);
        for (var i = 0; i < 4; i++) road.Key("Backspace");
        road.Type(code).Tap("Verify");
        road.WaitFor("Coin Bank");
        var checks = road.Control.Requests("accounts", "/api/Auth/VerifyOtp", mark);
        Assert.Equal(2, checks.Count);
        Assert.All(checks, r => Assert.Equal("u1001", r.Body.GetProperty("tkn").GetString()));
        // The device signed in first, without a session; the balance is asked with one.
        var device = Assert.Single(road.Control.Requests("accounts", "/api/Device/GetDeviceInfo", start));
        Assert.Null(device.Header("Authorization"));
        Assert.False(string.IsNullOrEmpty(road.Control.Requests("accounts", "/api/Dashboard/GetUserBalance", start)[^1].Header("Authorization")));

        WaitForHome(road).Tap("Play", near: "Ludo").WaitForScene("ModeSelection");

        road.Restart();
        WaitForHome(road).Tap("Profile");
        road.WaitFor("9000000001");
        Assert.False(road.Sees("Sign in with your mobile"), road.Describe());
    }
}

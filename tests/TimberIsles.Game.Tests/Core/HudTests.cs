/*
 * Drives the game's interface in a headless host and checks what it shows, saves and plays. Most
 * tests start a TestWorld without its vehicle, then use the UI by method call, by a click on a
 * found button or by a tap at a screen point from CentreOf. Results are read back from the host's
 * runtime: the record of played sounds, the saved preferences and the scene. The counter row test
 * builds just the HUD through BareHud, so it can hand over forest areas of its own.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Services;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Core;

public class HudTests : GameTest
{
    /// <summary>
    /// Kept in the order of the calls in PlayAll, because the tests compare it with the record as a
    /// sequence.
    /// </summary>
    static readonly string[] AllSounds = { "Chop", "Button", "Buy", "Coin", "NewLandOpen", "Pick" };

    /// <summary>
    /// Needs a started scene: SoundManager.instance is dereferenced at once and is set only when a
    /// manager exists.
    /// </summary>
    static void PlayAll()
    {
        var s = SoundManager.instance!;
        s.ChopSound();
        s.ButtonSound();
        s.BuySound();
        s.CoinSound();
        s.NewLandOpenSound();
        s.PickSound();
    }

    [Fact]
    public void TheSoundSwitchTurnsEveryEffectOffAndOnAgain()
    {
        var host = Host();
        var world = new TestWorld { WithVehicle = false }.StartIn(host);
        var ui = world.Ui!;
        // This is the live record, not a snapshot: the same variable is seen empty after
        // ClearRecord and filled again by later sounds.
        var played = host.Runtime.Audio.Played;

        Assert.Equal("sound-on", ui.SettingsButImg!.Sprite);
        Assert.Equal("On", ui.SoundText!.Text);
        PlayAll();
        Assert.Equal(AllSounds, played);

        host.Runtime.Audio.ClearRecord();
        ui.OnOffSound();
        Assert.Equal("sound-off", ui.SettingsButImg.Sprite);
        Assert.Equal("Off", ui.SoundText.Text);
        // The fallback is the opposite of the expected value, so a key that was never saved fails
        // the check.
        Assert.Equal(0, host.Runtime.Prefs.GetInt("Sound", 1));
        PlayAll();
        Assert.Empty(played);

        ui.OnOffSound();
        Assert.Equal("sound-on", ui.SettingsButImg.Sprite);
        // No clearing is needed here, since the muted round left the record empty.
        PlayAll();
        Assert.Equal(AllSounds, played);
    }

    [Fact]
    public void AnUnknownSoundValueCountsAsOffAndOnePressTurnsItOn()
    {
        // 2 is neither of the values the switch saves (0 and 1). It must read as off, and a press
        // must then save 1.
        var host = Host(Store(("Sound", 2)));
        var ui = new TestWorld { WithVehicle = false }.StartIn(host).Ui!;

        Assert.Equal("sound-off", ui.SettingsButImg!.Sprite);
        PlayAll();
        Assert.Empty(host.Runtime.Audio.Played);

        ui.OnOffSound();
        Assert.Equal(1, host.Runtime.Prefs.GetInt("Sound", 0));
        Assert.Equal("sound-on", ui.SettingsButImg.Sprite);
    }

    [Fact]
    public void TappingTheSettingsAndSoundButtonsOnScreenSwitchesTheSound()
    {
        var host = Host();
        var ui = new TestWorld { WithVehicle = false }.StartIn(host).Ui!;

        // Goes through screen input rather than calling OnOffSound, so the buttons' places and
        // wiring are tested too. The point is worked out anew before each tap.
        host.Tap(CentreOf(host, "SettingsButton"));
        Assert.True(ui.SettingsBg!.ActiveSelf);
        host.Tap(CentreOf(host, "SoundButton"));
        Assert.Equal(0, host.Runtime.Prefs.GetInt("Sound", 1));
        Assert.Equal("sound-off", ui.SettingsButImg!.Sprite);

        host.Tap(CentreOf(host, "SettingsButton"));
        Assert.False(ui.SettingsBg.ActiveSelf);
    }

    [Fact]
    public void TheRatingPromptShowsAtFourAndEightAndNeverAfterRating()
    {
        var host = Host();
        var ui = new TestWorld { WithVehicle = false }.StartIn(host).Ui!;
        var store = new NoStorePage();
        GameServices.StorePage = store;
        var shownAt = new List<int>();

        // At 4 the prompt is closed unrated, so it returns at 8. There RateBut opens the store
        // page once and saves GameRated as 1, and the counts from 9 to 16 bring no prompt.
        for (var opened = 1; opened <= 16; opened++)
        {
            host.Runtime.Prefs.SetInt("OpenedPlatforms", opened);
            ui.RequestReview();
            if (!ui.RateWindow!.ActiveSelf) continue;
            shownAt.Add(opened);
            if (opened == 4) ui.CloseRateWindow();
            else ui.RateBut();
            // Both ways out must hide the window; one left open would make the next count look
            // like a new showing.
            Assert.False(ui.RateWindow.ActiveSelf);
        }

        Assert.Equal(new[] { 4, 8 }, shownAt);
        Assert.Equal(1, store.Opened);
        Assert.Equal(1, host.Runtime.Prefs.GetInt("GameRated", 0));
    }

    [Fact]
    public void TheTestButtonExistsOnlyInDeveloperModeAndAddsTenThousand()
    {
        var plain = Host();
        new TestWorld { WithVehicle = false }.StartIn(plain);
        Assert.Null(plain.Scene.Find("TestMoneyButton"));

        // Set before the second scene starts, because the button is either there or missing from
        // the start.
        GameServices.DeveloperMode = true;
        var host = Host(Store(("Coins", 345)));
        var ui = new TestWorld { WithVehicle = false }.StartIn(host).Ui!;
        // 345 saved coins plus 10000 give 10345, in the balance and in the text.
        host.Scene.Find("TestMoneyButton")!.GetComponent<UiButton>()!.Click();

        Assert.Equal(10345, UiManager.Coins);
        Assert.Equal(Main.MoneyToString(10345), ui.CoinsText!.Text);
    }

    [Fact]
    public void CounterRowsOfOpenAreasStackInTypeOrderWithoutGaps()
    {
        var host = Host(Store(("LogsCount2", 3), ("LogsCount5", 7), ("LogsCount6", 1)));
        var open = new GameObject("Open");
        var closed = new GameObject("Closed");
        closed.SetActive(false);
        host.Add(open);
        host.Add(closed);
        // Type 2 has one open platform of two, which is enough for a row. Type 6 has only a closed
        // one and type 3 has none. The areas are passed out of order to show that the stacking
        // follows the type.
        var ui = BareHud(host, Area(5, open), Area(2, open, closed), Area(6, closed), Area(3));

        ui.LogsCountUpdate();

        // Row i belongs to type i + 1, so types 2 and 5 are the entries 1 and 4.
        Assert.Equal(new[] { false, true, false, false, true, false }, RowsShown(ui));
        // The first visible row sits at -108 and each further one 62 lower, whatever types are
        // skipped between them.
        Assert.Equal(new Vector2(-27, -108), ui.LogsCountersRt[1].AnchoredPosition);
        Assert.Equal(new Vector2(-27, -170), ui.LogsCountersRt[4].AnchoredPosition);
        Assert.Equal("3", ui.LogsCounters[1].Text);
        Assert.Equal("7", ui.LogsCounters[4].Text);

        // Rows are only ever shown: an area closing later keeps its row.
        open.SetActive(false);
        // Type 5 loses its only open platform but keeps its row, type 2 stays open through its
        // other platform, and type 6 joins as the third row: -108 - 2 * 62 = -232.
        closed.SetActive(true);
        ui.LogsCountUpdate();
        Assert.Equal(new[] { false, true, false, false, true, true }, RowsShown(ui));
        Assert.Equal(new Vector2(-27, -232), ui.LogsCountersRt[5].AnchoredPosition);
    }

    [Fact]
    public void TheFirstSoundManagerServesTheWholeRunAcrossAReload()
    {
        var host = Host();
        new TestWorld { WithVehicle = false }.StartIn(host);
        // Held across the reload, so the instance can be compared by identity afterwards.
        var first = SoundManager.instance!;

        host.Runtime.ReloadScene();
        host.Step(2);

        Assert.Same(first, SoundManager.instance);
        Assert.False(first.GameObject.IsDestroyed);
        var managers = 0;
        foreach (var root in host.Scene.Roots)
            if (root.GetComponent<SoundManager>() != null) managers++;
        Assert.Equal(1, managers);
        // Exactly one entry shows that the surviving manager still plays, and that no sound played
        // before it.
        first.PickSound();
        Assert.Equal(new[] { "Pick" }, host.Runtime.Audio.Played);
    }

    static TreesManager Area(int type, params GameObject[] platforms) => new() { treesType = type, Platforms = platforms };

    static UiManager BareHud(Engine.Testing.HeadlessHost host, params TreesManager[] areas)
    {
        var hud = HudTemplate.Build(null, areas);
        host.Add(hud.Root);
        return hud.Ui;
    }

    static bool[] RowsShown(UiManager ui)
    {
        var shown = new bool[ui.LogsCountersRt.Length];
        for (var i = 0; i < shown.Length; i++) shown[i] = ui.LogsCountersRt[i].GameObject.ActiveSelf;
        return shown;
    }

    static Vector2 CentreOf(Engine.Testing.HeadlessHost host, string name)
    {
        // Throws when no object has this name, so a renamed button fails here and not as a tap
        // that hits nothing.
        var rt = host.Scene.Find(name)!.GetComponent<RectTransform>()!;
        return host.Runtime.Ui.GetScreenRect(rt).Center;
    }
}

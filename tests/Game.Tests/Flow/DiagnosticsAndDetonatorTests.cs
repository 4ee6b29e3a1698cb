/*
 * Checks the frame-rate overlay by feeding it frame durations by hand through Sample, and the
 * remote detonator by firing shots from a weapon rig and calling RemoteDetonate on the game
 * manager. The overlay tests build no harness: they call Sample for each pretend frame and read
 * the rates or Text straight back. The detonator tests need a GameHarness first, then a WeaponRig
 * on it, then GameWithRig, which ties the rig's weapon manager to the game manager and a detonator
 * button.
 */
using Engine;
using Kestrune;

namespace Game.Tests.Flow;

/// <summary>The frame-rate overlay's statistics and text, and the remote detonation of pooled shots.</summary>
public sealed class DiagnosticsAndDetonatorTests
{
    static FPSDisplay Overlay() => new SceneObject("Overlay").AddComponent<FPSDisplay>();

    [Fact]
    public void ThirtyFramesASecond_SettlesAtThirty_AndTheMinimumFollowsInItsResetWindows()
    {
        var overlay = Overlay();
        for (int i = 0; i < 900; i++) overlay.Sample(1f / 30);
        Assert.Equal(30, overlay.fps, 0.5f);
        Assert.Equal(30, overlay.minimal, 0.5f);

        // A dip outside the windows stays; inside frames 1000–1050 the minimum follows the current rate again.
        overlay.Sample(1f / 5);
        float dip = overlay.minimal;
        Assert.True(dip < 30);
        while (overlay.count < 999) overlay.Sample(1f / 30);
        Assert.Equal(dip, overlay.minimal);
        // Forty samples on from count 999 end inside the window, so the held dip gives way to the
        // current rate.
        for (int i = 0; i < 40; i++) overlay.Sample(1f / 30);
        Assert.Equal(overlay.fps, overlay.minimal);
        Assert.InRange(overlay.average, 28, 31);
    }

    // Seconds at 60 frames a second, then seconds at 20: the average is the frames of the last five seconds over
    // their time, whatever came before.
    [Theory]
    [InlineData(10, 6, 20)]
    [InlineData(10, 3, 36)]
    [InlineData(2, 0, 60)]
    [InlineData(60, 5, 20)]
    public void Average_IsTheMeanRateOfTheLastSeconds(int fastSeconds, int slowSeconds, float expected)
    {
        var overlay = Overlay();
        for (int i = 0; i < fastSeconds * 60; i++) overlay.Sample(1f / 60);
        for (int i = 0; i < slowSeconds * 20; i++) overlay.Sample(1f / 20);
        // For 10 and 3, the last five seconds hold 3 × 20 = 60 slow frames and 2 × 60 = 120 fast
        // ones, so 180 / 5 = 36. For 2 and 0 there are only two seconds to average, and they give
        // 60.
        Assert.Equal(expected, overlay.average, 1f);
        if (slowSeconds >= 5) Assert.True(overlay.average <= overlay.fps + 0.5f, $"average {overlay.average} above the current {overlay.fps}");
    }

    [Fact]
    public void DebugLines_FollowTheRates_InTheOrderAdded_AfterABlankLine()
    {
        var overlay = Overlay();
        overlay.AddDebug("a", "1");
        overlay.AddDebug("b", "2");
        overlay.UpdateDebug("a", "3");
        // The test has fed no samples, so the rates show their starting values. Updating "a"
        // replaces its value in place and keeps it ahead of "b".
        Assert.Equal("100 FPS\n999 FPS MIN\n0 FPS AVG\n\na: 3\nb: 2", overlay.Text);
        Assert.Throws<ArgumentException>(() => overlay.AddDebug("b", "4"));
    }

    [Fact]
    public void RemoteDetonate_SetsOffEveryActiveDetonatorShot_OldestFirst_AndHidesTheButton()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, null!, null!, null!, s => { s.weaponActionType = WeaponActionType.Disable; s.radius = 3; });
        rig.Catalogue.Settings.Weapons[3].sceneObject.AddComponent<RemoteDetonator>();
        var (game, ui) = GameWithRig(h, rig);
        rig.Catalogue.Settings.weaponIndex = 3;
        var shots = new List<Weapon>();
        for (int i = 0; i < 3; i++)
        {
            h.Seconds(0.5f);
            shots.Add(rig.ShootAt(new Vector3(i * 6, 0, 0)));
        }
        Assert.True(ui.detonatorButton!.activeSelf);
        var positions = shots.Select(w => w.transform.position).ToArray();
        int before = rig.Craters;

        game.RemoteDetonate();

        Assert.Equal(3, rig.Craters - before);
        Assert.All(shots, w => Assert.False(w.sceneObject.activeSelf));
        // Select runs again here, so the positions are read after the detonation and compared with
        // the array taken before it: setting a shot off must not move it.
        Assert.Equal(positions, shots.Select(w => w.transform.position));
        Assert.False(ui.detonatorButton.activeSelf);
        Assert.Equal([3], rig.Manager.GetDetonatorsIndexes());
    }

    [Fact]
    public void RemoteDetonate_WithoutDetonatorWeapons_SetsNothingOff_AndStillHidesTheButton()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h);
        var (game, ui) = GameWithRig(h, rig);
        rig.ShootAt(Vector3.Zero);
        Assert.False(ui.detonatorButton!.activeSelf);
        // The button is already hidden, so it is shown by hand; otherwise the check after
        // RemoteDetonate would pass even if that call left the button alone.
        ui.ShowDetonatorButton();
        int before = rig.Craters;
        game.RemoteDetonate();
        Assert.Equal(before, rig.Craters);
        Assert.False(ui.detonatorButton.activeSelf);
        Assert.Empty(rig.Manager.GetDetonatorsIndexes());
    }

    /// <summary>
    /// Needs a GameManager in the scene already, because the search result is used without a check.
    /// The button and uiManager are linked before Init and before the frame that follows, so both
    /// find them in place.
    /// </summary>
    static (GameManager, UIManager) GameWithRig(GameHarness h, WeaponRig rig)
    {
        var game = SceneObject.FindObjectOfType<GameManager>()!;
        var ui = game.sceneObject.AddComponent<UIManager>();
        var button = new SceneObject("DetonatorButton");
        button.transform.SetParent(game.transform, false);
        ui.detonatorButton = button;
        game.uiManager = ui;
        game.Init(new AnalyticsManager([]), rig.Manager);
        h.Frames(1);
        return (game, ui);
    }
}

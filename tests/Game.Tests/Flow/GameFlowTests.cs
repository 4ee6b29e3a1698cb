/*
 * Exercises the game manager's player-facing operations on a FlowScene and checks the panels,
 * pause state, timer, active scene, analytics and ads that follow. Most tests call AddGame, run at
 * least a frame so the objects are started, perform an operation and then run more frames when its
 * effect is deferred, as scene loads are. Time is counted in frames of 1/60 s, so 60 * 60 frames
 * stand for a minute.
 */
using Engine;
using Engine.Audio;
using Kestrune;
using Kits.Ads;

namespace Game.Tests.Flow;

/// <summary>The game manager's operations with its interface manager: pause, menu, list, mute, restart, planets, ads.</summary>
public sealed class GameFlowTests
{
    [Fact]
    public void MuteToggle_Twice_ReturnsToFullVolume_AndTheToggleIsCheckedWhileSoundPlays()
    {
        using var s = new FlowScene("Planet_Rocky_A");
        var (game, ui) = s.AddGame();
        s.Frames(1);

        game.MuteToggle();
        // The toggle is the inverse of the muted flag: muted gives volume 0 and an unchecked box.
        Assert.Equal((true, 0f, false), (GameManager.IsMuted(), AudioListener.volume, ui.muteToggle!.isOn));
        game.MuteToggle();
        Assert.Equal((false, 1f, true), (GameManager.IsMuted(), AudioListener.volume, ui.muteToggle.isOn));
    }

    [Fact]
    public void PauseAndContinue_ShowAndHideTheMenu_AndStopTheTimer()
    {
        using var s = new FlowScene("Planet_Rocky_A");
        var (game, ui) = s.AddGame();
        s.Frames(3);
        game.Pause();
        // Taken after the pause, so 30 further frames must leave the timer at exactly this value.
        float t = GameManager.timer;
        s.Frames(30);
        Assert.Equal((true, true, false, true), (GameManager.IsPause(), ui.menu!.activeSelf, ui.playTimeUI!.activeSelf, ui.buildLabel!.sceneObject.activeSelf));
        Assert.Equal(t, GameManager.timer);
        game.Continue();
        // One running frame is enough to move the timer past t and so prove that time flows again.
        s.Frames(1);
        Assert.Equal((false, false, true, false), (GameManager.IsPause(), ui.menu.activeSelf, ui.playTimeUI.activeSelf, ui.buildLabel.sceneObject.activeSelf));
        Assert.True(GameManager.timer > t);
    }

    [Fact]
    public void Reset_WhilePaused_ReloadsTheSceneStillPaused()
    {
        using var s = new FlowScene("Planet_Rocky_A", "Planet_Rocky_B");
        var (game, _) = s.AddGame();
        s.Frames(1);
        var before = s.Scene;
        game.Pause();
        game.Reset();
        // The reload is carried out by the next frame. The new scene has the same name, so the
        // reference kept in before is what tells them apart.
        s.Frames(1);
        Assert.NotSame(before, s.Scene);
        Assert.Equal("Planet_Rocky_A", s.Scene.name);
        Assert.Equal((true, 0f), (GameManager.IsPause(), Time.timeScale));
    }

    [Fact]
    public void TwoManagersInTurn_TheNewerRegistersOnceTheOlderIsGone()
    {
        using var s = new FlowScene("Planet_Rocky_A", "Planet_Rocky_B");
        var (first, _) = s.AddGame();
        Assert.Same(first, GameManager.gm);
        // Loading another scene removes the first manager, so the one added next can take over
        // GameManager.gm.
        s.Runner.LoadSceneNow("Planet_Rocky_B");
        var (second, _) = s.AddGame();
        Assert.Same(second, GameManager.gm);
    }

    [Fact]
    public void SelectPlanet_LoadsItUnpaused_WithWeaponZero_AndReportsTheChoiceInLowerCase()
    {
        using var s = new FlowScene("Planet_Rocky_A", "Planet_Frozen_Glacia");
        var (game, ui) = s.AddGame();
        s.Frames(1);
        // Moves off weapon 0 first, so that the final weapon_change_w0 event can only come from a
        // real switch back.
        game.ChangeWeapon(2);
        game.Change();
        Assert.True(ui.planetList!.activeSelf);
        game.SelectPlanet("Planet_Frozen_Glacia");
        s.Frames(1);
        Assert.Equal("Planet_Frozen_Glacia", s.Scene.name);
        // The loading bar is still up one frame after the choice and must be gone three frames
        // later.
        Assert.True(Engine.UI.LoadingOverlay.IsAnyShown, "no loading bar while the new planet is built");
        s.Frames(3);
        Assert.False(Engine.UI.LoadingOverlay.IsAnyShown, "the loading bar outlived the new planet's first frames");
        Assert.False(GameManager.IsPause());
        Assert.Contains("button:selected_planet_planet_frozen_glacia", s.Analytics.Events);
        // The last event overall, so the weapon reset is reported after the planet choice.
        Assert.Equal("button:weapon_change_w0", s.Analytics.Events[^1]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Planet_Rocky_Nowhere")]
    public void SelectPlanet_OutsideTheBuild_LogsOneError_AndChangesNothing(string name)
    {
        using var s = new FlowScene("Planet_Rocky_A");
        var (game, ui) = s.AddGame();
        s.Frames(1);
        // Opens the list and pauses the game, so a rejected name has a state it could wrongly
        // disturb.
        game.Change();
        game.SelectPlanet(name);
        s.Frames(1);
        Assert.Equal("Planet_Rocky_A", s.Scene.name);
        Assert.True(GameManager.IsPause());
        Assert.True(ui.planetList!.activeSelf);
        // Errors are filtered by prefix so that unrelated ones do not matter, while a second
        // SelectPlanet error would fail the comparison. The empty name is reported as ''.
        Assert.Equal([$"SelectPlanet: '{name}' is not a scene of the build"], s.Errors.Where(e => e.StartsWith("SelectPlanet", StringComparison.Ordinal)));
    }

    [Fact]
    public void Interstitials_ComeOncePerNinetySecondsOfPlay_AndPausedTimeDoesNotCount()
    {
        using var s = new FlowScene("Planet_Rocky_A");
        // Set after the FlowScene is made, because its constructor resets AdSdk. Zero load time
        // means an ad is ready without waiting.
        AdSdk.LoadSeconds = 0;
        var (game, _) = s.AddGame();
        s.Frames(1);
        var ads = AdManager.GetInstance();

        // 60 s of play, then a minute paused in the menu: still short of 90 s of game time.
        s.Frames(60 * 60);
        game.Pause();
        s.Frames(60 * 60);
        game.Continue();
        // Pausing is what may bring up an ad, so the game is continued and paused again after the
        // idle minute. Real time is now 120 s, but play time is still about 60 s.
        game.Pause();
        Assert.Equal(0, ads.ShownCount);
        game.Continue();

        // 60 s + 31 s = 91 s of play, just over the limit, so the next pause shows the first ad.
        s.Frames(31 * 60);
        game.Pause();
        Assert.Equal(1, ads.ShownCount);
        Assert.True(InterstitialOverlay.Current is not null);
    }

    [Fact]
    public void AnInterstitialShownFromThePauseMenu_LeavesTheGameRunningWithTheMenuOpen_OnceClosed()
    {
        using var s = new FlowScene("Planet_Rocky_A");
        AdSdk.LoadSeconds = 0;
        AdSdk.CloseButtonDelaySeconds = 0;
        var (game, ui) = s.AddGame();
        // 91 s of uninterrupted play, which makes an ad due at the next pause.
        s.Frames(91 * 60);

        game.Pause();
        var overlay = InterstitialOverlay.Current!;
        Assert.True(GameManager.IsPause());
        Assert.True(overlay.PressAt(InterstitialOverlay.CloseButtonRect.center));
        // The press is accepted at once thanks to the zero button delay, but the closing takes
        // effect over the following frames.
        s.Frames(2);

        Assert.Null(InterstitialOverlay.Current);
        Assert.False(GameManager.IsPause());
        Assert.True(ui.menu!.activeSelf);
    }
}

/*
 * Checks what the in-game overlay draws by recording its texts and textures instead of showing
 * them. Each test builds a harness, a painter and a weapon rig, then hands the rig's player and
 * bus to the overlay before the first frame. The painter keeps adding to its lists, so a test
 * clears them when it wants to look at later frames alone.
 */
using Engine;
using Engine.UI;
using Kestrune;

namespace Game.Tests.Behavior;

public class PlayerGuiTests
{
    [Fact]
    public void Overlay_ShowsAWholePlanetsFullBar_AndZeroKills()
    {
        using var h = new GameHarness();
        using var painter = new RecordingPainter();
        var rig = new WeaponRig(h);
        var gui = h.Add("Overlay", typeof(PlayerGui)).GetComponent<PlayerGui>()!;
        gui._leftPadding = 10;
        gui._bottomPadding = 50;
        gui._labelWidth = 100;
        gui._labelHeight = 20;
        gui._textureWidth = 80;
        gui._textureHeight = 12;
        gui._killCountOffset = 25;
        gui.Construct(rig.Player, rig.Bus);
        h.Frames(1);
        // On a screen 720 high this is 670. The kill count sits 25 higher at 645, and the bar
        // starts after the label, at 10 + 100 = 110. Both textures share one rectangle because a
        // full bar covers its whole width.
        float top = Screen.height - 50;
        Assert.Equal([(new Rect(10, top, 100, 20), "Planet: 100%"), (new Rect(10, top - 25, 100, 20), "Kill Count: 0")], painter.Texts);
        Assert.Equal([new Rect(110, top, 80, 12), new Rect(110, top, 80, 12)], painter.Textures.Select(t => t.rect));
    }

    // Drawn after every canvas, the overlay would sit on top of the menus and the loading screen.
    [Theory]
    [InlineData("pause")]
    [InlineData("loading")]
    public void Overlay_StandsAside_WhileTheGameIsPaused_OrALoadingOverlayIsUp(string cover)
    {
        using var h = new GameHarness();
        using var painter = new RecordingPainter();
        var rig = new WeaponRig(h);
        var gui = h.Add("Overlay", typeof(PlayerGui)).GetComponent<PlayerGui>()!;
        gui.Construct(rig.Player, rig.Bus);
        h.Frames(1);
        Assert.Equal(2, painter.Texts.Count);

        LoadingOverlay? overlay = null;
        if (cover == "pause") GameManager.SetPause(true);
        else overlay = LoadingOverlay.Show();
        // Drops what was drawn before the cover went up, so any overlay text found now was drawn
        // underneath it.
        painter.Texts.Clear();
        h.Frames(2);
        Assert.DoesNotContain(painter.Texts, t => t.text.StartsWith("Planet") || t.text.StartsWith("Kill"));

        if (cover == "pause") GameManager.SetPause(false);
        else overlay!.Hide();
        // Two frames let the cover go away; the list is then cleared so that exactly one frame's
        // pair of texts is compared.
        h.Frames(2);
        painter.Texts.Clear();
        h.Frames(1);
        Assert.Equal(["Planet: 100%", "Kill Count: 0"], painter.Texts.Select(t => t.text));
    }
}

/*
 * Breaks one piece of the game's setup per test and checks that the failure says what is wrong.
 * The weapon tests spoil a Catalogue or ask it for an effect it lacks, and read the exception from
 * the weapon manager. The facade test runs frames and reads the harness log instead, because there
 * the game has to keep going.
 */
using Engine;
using Kestrune;

namespace Game.Tests.Robustness;

public class BadSetupTests
{
    [Fact]
    public void ImpactEffect_OfAWeaponWithoutTemplate_NamesTheWeapon()
    {
        using var h = new GameHarness();
        var m = new Catalogue().Manager();
        var e = Assert.Throws<InvalidOperationException>(() => m.GetVfx("collision", 1));
        Assert.Contains("weapon 1 ('W1') has no collisionFx", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Catalogue_WithoutFifthImpactEffect_FailsToBuildTheManager()
    {
        using var h = new GameHarness();
        var c = new Catalogue();
        // Index 4 is the fifth weapon. The template is removed before Manager() is called, as the
        // exception has to come from building the manager, not from a later shot.
        c.Settings.Weapons[4].settings.collisionFx = null;
        Assert.Throws<InvalidOperationException>(() => c.Manager());
    }

    [Fact]
    public void ImpactTemplate_WithoutVfx_NamesTheTemplate()
    {
        using var h = new GameHarness();
        var c = new Catalogue();
        c.Settings.Weapons[4].settings.collisionFx = new SceneObject("Plain");
        var e = Assert.Throws<InvalidOperationException>(() => c.Manager());
        Assert.Contains("'Plain'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Facade_WithoutAnAimObject_LogsWhatIsMissing_AndTheGameGoesOn()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h);
        // WeaponRig adds its marker under the name "Aim", the name the expected log line quotes,
        // so it is renamed before the frames run.
        rig.Aim.name = "Target";
        var obj = new SceneObject("Player");
        obj.AddComponent<PlayerFacade>().Construct(rig.Player, rig.Bus);
        h.Scene.AddRoot(obj);
        h.Frames(3);
        Assert.Contains(h.Logs.Lines(LogLevel.Error), l => l.Contains("\"Aim\"", StringComparison.Ordinal));
        Assert.True(GameManager.timer > 0);
    }

    [Fact]
    public void Player_ZoomWithoutPinchGesture_SaysSo()
    {
        using var h = new GameHarness();
        var camera = h.Add("Camera", typeof(Engine.Rendering.Camera));
        // The camera object gets no PinchZoom, unlike the one in WeaponRig. Construction has to
        // succeed with that, and only reading Zoom throws.
        var player = new Player(h.Add("Pivot").transform, camera.GetComponent<Engine.Rendering.Camera>()!, h.Add("Planet"), null,
            h.Add("Aim").transform, null, null);
        var e = Assert.Throws<InvalidOperationException>(() => player.Zoom);
        Assert.Contains("pinch-zoom", e.Message, StringComparison.Ordinal);
    }
}

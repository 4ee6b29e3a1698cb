using Engine;
using Engine.Input;
using Engine.Rendering;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>The rocky planet played headless: a blast shakes the camera by its size, the switch keeps it still, and it settles back.</summary>
public sealed class CameraShakeTests
{
    /// <summary>The farthest the camera strays from its place during a shot, and how far it is off once all is over.</summary>
    static (float most, float left) Shake(KeyCode weapon, bool allowed)
    {
        using var scene = new PlayedGameScene("Planet_Rocky_Gaia");
        CameraShake.allowed = allowed;
        scene.Frames(20);
        scene.Tap(weapon);
        var camera = Camera.main!.transform;
        var rest = camera.localPosition;
        scene.input.PressPointer(new Vector2(650, 350));
        scene.Frames(2);
        scene.input.ReleasePointer();
        float most = 0;
        for (int i = 0; i < 150; i++)
        {
            scene.Frames(1);
            most = Math.Max(most, Vector3.Distance(camera.localPosition, rest));
        }
        scene.Frames(120);
        Assert.Equal(0, scene.runner.ExceptionCount);
        return (most, Vector3.Distance(camera.localPosition, rest));
    }

    [Fact]
    public void ABigBlast_ShakesMoreThanASmallOne_AndTheCameraSettlesWhereItWas()
    {
        var cannon = Shake(KeyCode.Alpha1, allowed: true);
        var meteor = Shake(KeyCode.Alpha5, allowed: true);
        Assert.True(cannon.most > 0.01f, $"a cannon ball shakes the camera a little ({cannon.most})");
        Assert.True(meteor.most > 2 * cannon.most, $"a meteor ({meteor.most}) shakes it more than a cannon ball ({cannon.most})");
        Assert.True(meteor.most < 2f, $"the shake stays a shake ({meteor.most})");
        Assert.InRange(cannon.left, 0, 1e-3f);
        Assert.InRange(meteor.left, 0, 1e-3f);
    }

    [Fact]
    public void SwitchedOff_ABlastLeavesTheCameraStill()
    {
        Assert.Equal((0f, 0f), Shake(KeyCode.Alpha5, allowed: false));
    }
}

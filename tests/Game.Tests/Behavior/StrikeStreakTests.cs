using Engine;
using Engine.Input;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>The strike seen coming from orbit: a streak down to the crater that fades, while the crater falls when it always did.</summary>
public sealed class StrikeStreakTests
{
    [Fact]
    public void TheStrike_FallsAsAStreakOntoItsTarget_ThatFades()
    {
        using var scene = new PlayedGameScene("Planet_Rocky_Gaia");
        scene.Frames(20);
        scene.Tap(KeyCode.Alpha3);
        scene.Frames(20);
        double craters = Stats.Get("weapons.craters");
        // Aimed while held, the strike falls where the button is let go.
        scene.input.PressPointer(new Vector2(650, 350));
        scene.Frames(10);
        scene.input.ReleasePointer();
        scene.Frames(1);
        Assert.Equal(craters + 1, Stats.Get("weapons.craters"));
        var streak = Component.FindObjectOfType<OrbitalStreak>()!;
        var line = streak.streak!;
        Assert.True(streak.brightness > 0.8f, $"lit at the blast ({streak.brightness})");
        var aim = SceneObject.Find("Aim")!.transform.position;
        Assert.True(Vector3.Distance(line.GetPosition(1), aim) < 1e-3f, "it ends on the target");
        Assert.True(line.GetPosition(0).Length() > aim.Length() + 40, "it starts high above the planet");
        scene.Frames(60);
        Assert.Equal(0f, streak.brightness);
        Assert.False(line.enabled);
    }
}

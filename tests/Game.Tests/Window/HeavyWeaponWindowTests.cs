using Tests.Shared;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.Window;

public class HeavyWeaponWindowTests
{
    const int Width = 960, Height = 540;
    static readonly Vector2 Centre = new(Width / 2f, Height / 2f);

    static Texture2D Play(string name, KeyCode weapon, int frames, float dt, Action<ScriptedInputSource, int> script) =>
        WindowPlay.Shoot(name, "Planet_Rocky_Gaia", weapon, frames, dt, script, Width, Height);

    static int Count(Texture2D shot, int x0, int y0, int x1, int y1, Func<Color, bool> test) => WindowPlay.Count(shot, x0, y0, x1, y1, test);

    [WindowFact]
    public void HoldingTheLaser_DrawsABeamFromBelowTheViewToTheTouchedPoint()
    {
        var shot = Play("laser", KeyCode.Alpha2, 40, 1f / 60, (input, i) =>
        {
            if (i == 20) input.PressPointer(Centre);
        });
        // The beam is hot red-orange, between the bottom edge and the planet's middle; space and rock are not.
        // Pixels of the shot count from the bottom row up; the band lies between the weapon bar and the planet.
        bool Beam(Color c) => c.r > 0.6f && c.r > c.g * 1.25f && c.r > c.b * 1.6f;
        int onBeam = Count(shot, Width / 2 - 12, 100, Width / 2 + 12, Height / 2 - 60, Beam);
        int offBeam = Count(shot, Width / 8 - 12, 100, Width / 8 + 12, Height / 2 - 60, Beam);
        Assert.True(onBeam > 250, $"{onBeam} beam pixels below the aim");
        Assert.True(offBeam < 20, $"{offBeam} beam-coloured pixels away from the beam");
    }

    [WindowFact]
    public void TheBlackHole_EatsATunnelDownToTheGlowingCore()
    {
        // Ten physics steps a frame: the seed drifts in, and the hole eats until just before the planet bursts.
        var shot = Play("blackhole", KeyCode.Alpha9, 232, 0.1f, (input, i) =>
        {
            if (i == 10) input.PressPointer(Centre);
            if (i == 12) input.ReleasePointer();
        });
        // The core glows yellow-orange where the tunnel has cut down to it, in the middle of the planet's face, round
        // the hole and its disc.
        bool Core(Color c) => c.r > 0.85f && c.g > 0.45f && c.b < c.g;
        int core = Count(shot, Width / 2 - 100, Height / 2 - 100, Width / 2 + 100, Height / 2 + 100, Core);
        Assert.True(core > 8000, $"{core} core pixels in the tunnel");
    }
}

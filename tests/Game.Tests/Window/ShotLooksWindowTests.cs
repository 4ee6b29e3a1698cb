using Tests.Shared;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.Window;

/// <summary>
/// What a player sees of each shot, in the window: the shot in flight in its bar icon's colours with its glow and
/// trail, the blast where it lands, the black hole on its way and at work, the planets' own looks, the kill popup.
/// </summary>
public class ShotLooksWindowTests
{
    const int Width = 960, Height = 540;
    static readonly Vector2 Aim = new(Width * 0.55f, Height / 2f);

    static Func<Color, bool> Look(string look) => look switch
    {
        "hot" => c => c.r > 0.8f && c.g > 0.3f && c.b < 0.6f * c.r,
        "sparks" => c => c.b > 0.75f && c.g > 0.75f,
        "orange" => c => c.r > 0.8f && c.g is > 0.35f and < 0.9f && c.b < 0.55f,
        "green" => c => c.g > 0.35f && c.g > 1.4f * c.r && c.g > 1.4f * c.b,
        "violet" => c => c.b > 0.45f && c.b > 1.3f * c.g && c.r > 1.05f * c.g,
        "teal" => c => c.g > 0.5f && c.g > 1.3f * c.r && c.b > 1.2f * c.r,
        "pale blue" => c => c.b > 0.7f && c.g > 0.6f && c.r < c.b,
        "red" => c => c.r > 0.6f && c.r > c.g * 1.25f && c.r > c.b * 1.6f,
        "rose" => c => c.r > 0.5f && c.r > 1.08f * c.g && c.b > 1.05f * c.g && c.b > 0.75f * c.r,
        _ => throw new ArgumentException(look),
    };

    // One row per weapon: its key, how long it is held, a frame it is seen well on its way (or, for the strike,
    // falling) and its look then, a frame after it has landed (the mines: set off by the detonator once they stuck).
    public static TheoryData<string, KeyCode, int, int, string, int, string> Weapons => new()
    {
        { "cannon", KeyCode.Alpha1, 2, 34, "orange", 90, "hot" },
        { "laser", KeyCode.Alpha2, 40, 40, "red", 58, "hot" },
        { "strike", KeyCode.Alpha3, 10, 32, "pale blue", 40, "hot" },
        { "mines", KeyCode.Alpha4, 2, 38, "green", 110, "hot" },
        { "meteor", KeyCode.Alpha5, 2, 45, "orange", 150, "hot" },
        // The drill bores under the ground: what shows is the grinding that pours out of its hole.
        { "drill", KeyCode.Alpha6, 2, 36, "violet", 75, "sparks" },
        { "cluster", KeyCode.Alpha8, 2, 45, "teal", 130, "hot" },
        // The moon is slow and big: well on its way, a rose ball glowing at its rim; landed, the hot ring it smashed.
        { "moon", KeyCode.Alpha7, 2, 70, "rose", 175, "hot" },
    };

    [WindowTheory]
    [MemberData(nameof(Weapons))]
    public void EachShot_IsSeenInFlightInItsColours_AndItsBlastWhereItLands(string name, KeyCode key, int hold, int flight, string look,
                                                                             int landed, string blastLook)
    {
        void Fire(ScriptedInputSource input, int i)
        {
            if (i == 20) input.PressPointer(Aim);
            if (i == 20 + hold) input.ReleasePointer();
            if (key == KeyCode.Alpha4 && i == 100) input.Click("DetonatorButton");
        }
        var flying = WindowPlay.Shoot(name + "-flight", "Planet_Rocky_Gaia", key, flight, 1f / 60, Fire, Width, Height);
        int seen = WindowPlay.Count(flying, Width / 3, 0, Width * 3 / 4, Height * 3 / 4, Look(look));
        Assert.True(seen > 40, $"{name}: {seen} {look} pixels of the shot on its way");
        var blast = WindowPlay.Shoot(name + "-impact", "Planet_Rocky_Gaia", key, landed, 1f / 60, Fire, Width, Height);
        int hot = WindowPlay.Count(blast, Width / 3, Height / 4, Width * 3 / 4, Height * 3 / 4, Look(blastLook));
        Assert.True(hot > 300, $"{name}: {hot} {blastLook} pixels where it landed");
    }

    [WindowFact]
    public void TheBlackHole_IsADarkCoreInAGlowingDisc_OnItsWayAndAtWorkInItsTunnel()
    {
        void Fire(ScriptedInputSource input, int i)
        {
            if (i == 20) input.PressPointer(Aim);
            if (i == 22) input.ReleasePointer();
        }
        static bool Dark(Color c) => c.r < 0.06f && c.g < 0.06f && c.b < 0.08f;
        static bool Disc(Color c) => c.r > 0.8f && c.g is > 0.35f and < 0.9f && c.b < 0.6f;
        static bool Violet(Color c) => c.b > 0.55f && c.b > 1.2f * c.g && c.r > 1.05f * c.g;
        // Five seconds on it drifts across the lower right, far off: its orange disc round a dark core. Counted
        // above the weapon bar, whose black-hole button has the same colours.
        var flying = WindowPlay.Shoot("blackhole-flight", "Planet_Rocky_Gaia", KeyCode.Alpha9, 170, 1f / 30, Fire, Width, Height);
        int disc = WindowPlay.Count(flying, Width / 2, 90, Width, Height / 2, Disc);
        Assert.True(disc > 40, $"{disc} disc pixels of the black hole on its way");
        // Some fifteen seconds on it is eating its tunnel: the dark core held in a violet disc in the glowing planet.
        var working = WindowPlay.Shoot("blackhole-impact", "Planet_Rocky_Gaia", KeyCode.Alpha9, 167, 0.1f, Fire, Width, Height);
        int x = (int)Aim.X, y = (int)Aim.Y;
        int core = WindowPlay.Count(working, x - 60, y - 60, x + 60, y + 60, Dark);
        int glow = WindowPlay.Count(working, x - 150, y - 150, x + 150, y + 150, Violet);
        Assert.True(core > 600, $"{core} dark pixels of the hole's core");
        Assert.True(glow > 1500, $"{glow} violet pixels of its disc");
    }

    [WindowFact]
    public void AMoltenPlanet_GlowsInItsCracks_AFrozenOne_HasAColdRim()
    {
        static void Nothing(ScriptedInputSource input, int i) { }
        var molten = WindowPlay.Shoot("planet-molten", "Planet_Molten_Ignis", null, 30, 1f / 60, Nothing, Width, Height);
        var frozen = WindowPlay.Shoot("planet-frozen", "Planet_Frozen_Glacia", null, 30, 1f / 60, Nothing, Width, Height);
        static bool Lava(Color c) => c.r > 0.7f && c.g < 0.6f * c.r && c.b < 0.25f;
        static bool Ice(Color c) => c.b > 0.7f && c.b > 1.1f * c.r;
        int x0 = Width / 2 - 150, x1 = Width / 2 + 150, y0 = Height / 2 - 150, y1 = Height / 2 + 150;
        int lava = WindowPlay.Count(molten, x0, y0, x1, y1, Lava), lavaOnIce = WindowPlay.Count(frozen, x0, y0, x1, y1, Lava);
        int ice = WindowPlay.Count(frozen, x0, y0, x1, y1, Ice);
        Assert.True(lava > 5000, $"{lava} glowing lava pixels on the molten planet");
        Assert.True(lavaOnIce < 100, $"{lavaOnIce} lava pixels on the frozen planet");
        Assert.True(ice > 5000, $"{ice} cold blue pixels on the frozen planet");
    }

    [WindowFact]
    public void ShootingDownASatellite_PopsAPlusOneWhereItWas()
    {
        Vector2 target = default;
        void ShootIt(ScriptedInputSource input, int i)
        {
            if (i == 20)
            {
                var camera = Camera.main!;
                target = Component.FindObjectsOfType<Kestrune.Destructible>()
                    .Select(d => camera.WorldToScreenPoint(d.transform.position))
                    .Where(p => p.Z > 0 && p.X is > 80 and < Width - 80 && p.Y is > 120 and < Height - 100)
                    .Select(p => new Vector2(p.X, p.Y)).First();
                input.PressPointer(target);
            }
            if (i == 22) input.ReleasePointer();
        }
        var shot = WindowPlay.Shoot("kill-popup", "Planet_Rocky_Gaia", null, 40, 1f / 60, ShootIt, Width, Height);
        static bool Gold(Color c) => c.r > 0.85f && c.g is > 0.6f and < 0.95f && c.b < 0.5f;
        int x = (int)target.X, y = (int)target.Y;
        int popup = WindowPlay.Count(shot, Math.Max(0, x - 60), Math.Max(0, y - 10), Math.Min(Width, x + 60), Math.Min(Height, y + 90), Gold);
        Assert.True(popup > 40, $"{popup} gold pixels of the +1 above the kill at {target}");
    }
}

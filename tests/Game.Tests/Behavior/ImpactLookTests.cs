using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.Behavior;

/// <summary>A cannon ball's blast on each kind of planet, played headless: its dust takes the planet's own rock colour.</summary>
public sealed class ImpactLookTests
{
    [Theory]
    [InlineData("Planet_Rocky_Gaia")]
    [InlineData("Planet_Frozen_Glacia")]
    [InlineData("Planet_Molten_Ignis")]
    public void TheBlastsDust_IsThePlanetsRock(string planet)
    {
        using var scene = new PlayedGameScene(planet);
        scene.Frames(40);
        scene.input.PressPointer(new Vector2(650, 350));
        scene.Frames(2);
        scene.input.ReleasePointer();
        scene.Frames(60);
        var rock = SceneObject.Find("Planet")!.GetComponentsInChildren<MeshRenderer>()
            .Select(r => r.sharedMaterial).First(m => m is not null && m.HasProperty("_RockColor"))!.GetColor("_RockColor");
        var dust = Component.FindObjectsOfType<PlanetColoured>().Select(p => p.GetComponent<ParticleSystem>()!)
            .First(p => p.sceneObject.activeInHierarchy && p.sceneObject.name == "Dust");
        var c = dust.startColor;
        // The same hue as the rock: each channel in the rock's proportion to the others.
        Assert.Equal(rock.r / (rock.r + rock.g + rock.b), c.r / (c.r + c.g + c.b), 2);
        Assert.Equal(rock.b / (rock.r + rock.g + rock.b), c.b / (c.r + c.g + c.b), 2);
        Assert.Equal(0, scene.runner.ExceptionCount);
    }
}

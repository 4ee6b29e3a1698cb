using Engine;
using Engine.Rendering;

/// <summary>
/// Dust and rubble in the planet's own colours: when its effect goes off, this object's particle system takes
/// its start and fade colours from the rock colour (<see cref="colourName"/>) of the planet's material, keeping
/// the authored alpha and brightness. The planet is the scene object named <see cref="planetName"/>; without one,
/// or without that colour, the authored colours stay. Main thread.
/// </summary>
public class PlanetColoured : Component
{
    public string planetName = "Planet";
    public string colourName = "_RockColor";
    /// <summary>How bright the dust is against the rock (1: the rock's colour itself).</summary>
    public float brightness = 1.2f;
    ParticleSystem? _particles;
    Color? _rock;
    bool _looked;

    protected override void OnEnable()
    {
        _particles ??= GetComponent<ParticleSystem>();
        if (_particles is null) return;
        if (!_looked)
        {
            _looked = true;
            _rock = RockColour();
        }
        if (_rock is not { } rock) return;
        _particles.startColor = Tinted(_particles.startColor, rock);
        _particles.colorOverLifetimeStart = Tinted(_particles.colorOverLifetimeStart, rock);
        _particles.colorOverLifetimeEnd = Tinted(_particles.colorOverLifetimeEnd, rock * 0.5f);
    }

    // Brighter than the rock by the factor, but never past white: a pale rock keeps its hue.
    Color Tinted(Color authored, Color rock)
    {
        float k = brightness, top = Math.Max(rock.r, Math.Max(rock.g, rock.b)) * k;
        if (top > 1) k /= top;
        return new Color(rock.r * k, rock.g * k, rock.b * k, authored.a);
    }

    Color? RockColour()
    {
        var planet = SceneObject.Find(planetName);
        if (planet is null) return null;
        foreach (var renderer in planet.GetComponentsInChildren<MeshRenderer>())
            if (renderer.sharedMaterial is { } material && material.HasProperty(colourName)) return material.GetColor(colourName);
        return null;
    }
}

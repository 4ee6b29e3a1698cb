using Engine;

namespace Kestrune;

// The end of a planet's life and the start of the next: taken apart by a black hole, grown back by the rig.
public partial class Planet
{
    /// <summary>Raised once each time the planet is taken apart.</summary>
    public event Action? TakenApart;

    /// <summary>Times this planet was taken apart.</summary>
    public int Destructions { get; private set; }

    /// <summary>The planet's rig: its grandparent when it has one, else its own object.</summary>
    public SceneObject TopObject()
    {
        var grand = transform.parent?.parent;
        return grand is not null ? grand.sceneObject : sceneObject;
    }

    /// <summary>True while the planet's rig is out of the scene.</summary>
    public bool IsTakenApart => !TopObject().activeSelf;

    /// <summary>
    /// Takes the planet's rig out of the scene. It is kept, switched off, so that the rig can grow the planet back;
    /// a planet already gone is left as it is.
    /// </summary>
    public void TakeApart()
    {
        var top = TopObject();
        if (!top.activeSelf) return;
        Destructions++;
        top.SetActive(false);
        TakenApart?.Invoke();
    }

    /// <summary>A new life: no damage remembered, the core glow back at its start, self-repair on.</summary>
    public void Reborn()
    {
        restorable = true;
        destroyEffect = false;
        _destroyEffectProgress = 0;
        _bocStart = _bocEnd = 0;
        time = timePrevious = 0;
        previousModififedChunks = 0;
        restoreCount = 0;
    }
}

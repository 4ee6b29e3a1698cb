namespace Engine.Rendering;

/// <summary>
/// Base of everything that draws from a scene object. <see cref="sharedMaterial"/> may be shared between
/// renderers; <see cref="material"/> gives this renderer its own copy on first access. Main thread.
/// </summary>
[ListedInScene]
public abstract class Renderer : Component
{
    // Authored so that templates and scene files carry the material and clones share it until they take their own.
    [Authored] Material? _shared;
    bool _ownsMaterial;

    public Material? sharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: copied from the shared one on first access.</summary>
    public Material? material
    {
        get
        {
            if (!_ownsMaterial && _shared is not null)
            {
                _shared = new Material(_shared) { name = _shared.name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _shared;
        }
        set { _shared = value; _ownsMaterial = value is not null; }
    }

    /// <summary>Objects with the same value draw in one pass; lower first (used for transparent effects).</summary>
    public int sortingOrder;

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool isVisible => isActiveAndEnabled && !isDestroyed;

    // Squared distance to the camera this frame, for ordering blended draws.
    internal float SortDistance;

}

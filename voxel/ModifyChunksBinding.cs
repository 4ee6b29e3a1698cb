using Engine;
using Engine.Input;

namespace OrbolithCom;

/// <summary>
/// Lets a player carve without weapons: any of the keys (mouse buttons are Mouse0–Mouse2) pressed this frame calls
/// <see cref="BasicVoxelModifier.ModifyChunks"/>. Main thread.
/// </summary>
public sealed class ModifyChunksBinding : Component
{
    public BasicVoxelModifier? modifier;
    public List<KeyCode> keys = [KeyCode.Space, KeyCode.Mouse1];

    protected override void OnStart() => modifier ??= GetComponent<BasicVoxelModifier>();

    protected override void OnFrame()
    {
        if (modifier is null) return;
        foreach (var key in keys)
            if (Input.GetKeyDown(key))
            {
                modifier.ModifyChunks();
                return;
            }
    }
}

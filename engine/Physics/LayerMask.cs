namespace Engine.Physics;

/// <summary>A set of the 32 object layers, one bit per layer; layers have names in a small process-wide table.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    static readonly string[] Names = CreateDefaultNames();

    public LayerMask(int value) => this.value = value;

    public int value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with that name, or −1.</summary>
    public static int NameToLayer(string layerName) => Array.IndexOf(Names, layerName);

    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : "";

    /// <summary>Names a layer (content and tests give the user layers their names).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is outside 0–31");
        ArgumentNullException.ThrowIfNull(name);
        Names[layer] = name;
    }

    static string[] CreateDefaultNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}

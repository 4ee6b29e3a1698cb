using Engine;
using Engine.Saves;

// Three save slots for the terraformed planet: the density volume (and its blurred copy), each as the bitwise
// difference from the generated one, written as a checked, compressed save (saves/sandbox-N.kes) on a background
// task; loading puts the volume back and meshes every chunk again. A bad slot file is reported in one line, moved
// aside as .bad, and the planet stays as it is. Main thread; the write runs on the thread pool.
public sealed partial class GenTest
{
    public const string SaveKind = "SBOX";
    public const int SaveVersion = 1;
    public const int SlotCount = 3;

    // One payload buffer per slot: a slot's write may still run while another slot is saved.
    readonly SaveWriter[] _slotPayloads = [new(), new(), new()];
    float[] _texels = [], _baseTexels = [];

    public static string SlotName(int slot) => $"sandbox-{slot}.kes";

    /// <summary>Saves the volume into slot 1–3; false (with a line) when saves are off or the planet is not made yet.</summary>
    public bool SaveSlot(int slot)
    {
        CheckSlot(slot);
        if (SaveStore.Current is not { } store || !isGenerated) return false;
        var w = _slotPayloads[slot - 1];
        if (store.IsWriting(SlotName(slot))) store.Flush();
        w.Clear();
        w.WriteInt(TextureSize);
        w.WriteBool(blurMap);
        w.WriteInt(edits);
        ReadTexels(originalMap!, ref _baseTexels);
        WriteVolume(w, rawDensityTexture!);
        if (blurMap) WriteVolume(w, processedDensityTexture!);
        store.WriteInBackground(SlotName(slot), SaveKind, SaveVersion, w);
        Log.Info($"sandbox: the planet saved into slot {slot}");
        return true;
    }

    /// <summary>Puts slot 1–3's volume back; false when there is none or it cannot be used (one warning said why).</summary>
    public bool LoadSlot(int slot)
    {
        CheckSlot(slot);
        if (SaveStore.Current is not { } store || !isGenerated) return false;
        var payload = store.Read(SlotName(slot), SaveKind, SaveVersion, out _);
        if (payload is null) return false;
        int size = TextureSize, samples = size * size * size;
        float[] raw = new float[samples], processed = [];
        int savedEdits;
        try
        {
            var r = new SaveReader(payload);
            int savedSize = r.ReadInt();
            bool savedBlur = r.ReadBool();
            if (savedSize != size || savedBlur != blurMap)
                throw new SaveFileException($"it is of another sandbox planet ({savedSize}³ samples{(savedBlur ? ", blurred" : "")}; this one has {size}³{(blurMap ? ", blurred" : "")})");
            savedEdits = r.ReadInt();
            ReadTexels(originalMap!, ref _baseTexels);
            r.ReadDifferencePlanes(raw, _baseTexels);
            if (blurMap)
            {
                processed = new float[samples];
                r.ReadDifferencePlanes(processed, _baseTexels);
            }
            r.ExpectEnd();
        }
        catch (SaveFileException e)
        {
            store.Reject(SlotName(slot), e.Message);
            return false;
        }
        rawDensityTexture!.SetData(raw);
        if (blurMap) processedDensityTexture!.SetData(processed);
        GenerateChunks(chunks, default);
        edits = savedEdits;
        PublishStats();
        Log.Info($"sandbox: the planet loaded from slot {slot}");
        return true;
    }

    void WriteVolume(SaveWriter w, Engine.Compute.RenderTexture texture)
    {
        ReadTexels(texture, ref _texels);
        w.WriteDifferencePlanes(_texels, _baseTexels);
    }

    static void ReadTexels(Engine.Compute.RenderTexture texture, ref float[] into)
    {
        int n = texture.Texels.IntLength;
        if (into.Length != n) into = new float[n];
        texture.GetData(into);
    }

    static void CheckSlot(int slot)
    {
        if (slot is < 1 or > SlotCount) throw new ArgumentOutOfRangeException(nameof(slot), $"the sandbox has slots 1 to {SlotCount}, not {slot}");
    }
}

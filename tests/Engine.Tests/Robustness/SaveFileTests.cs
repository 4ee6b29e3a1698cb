/*
 * Checks the save format at two levels. SaveWriter and SaveReader lay out values in a payload, and
 * SaveFile wraps that payload with a tag and a version and refuses it if it was damaged. Payload
 * builds the sample that the container tests encode.
 */
using Engine.Saves;

namespace Engine.Tests.Robustness;

/// <summary>
/// The save container never hands back a wrong payload: a save cut at any length, or with any one byte changed,
/// is refused with a <see cref="SaveFileException"/> (never another exception), and a good one comes back whole.
/// </summary>
public class SaveFileTests
{
    /// <summary>
    /// Holds an int, then a field stored as its difference from a base, then the base itself. A
    /// reader must take them in this order. The base differs from the field by 1 at every third
    /// index, so the difference has both zero and other values.
    /// </summary>
    static byte[] Payload()
    {
        var w = new SaveWriter();
        w.WriteInt(7);
        var field = Enumerable.Range(0, 300).Select(i => MathF.Sin(i * 0.1f) * 20).ToArray();
        var baseField = field.Select((v, i) => i % 3 == 0 ? v + 1 : v).ToArray();
        w.WriteDifferencePlanes(field, baseField);
        w.WritePlanes(baseField);
        w.Finish();
        return w.Written.ToArray();
    }

    [Fact]
    public void AGoodSave_ComesBackWhole_AndItsFieldsExactly()
    {
        var payload = Payload();
        var file = SaveFile.Encode("TEST", 3, payload);
        Assert.Equal(payload, SaveFile.Decode(file, "TEST", 3, out int version));
        Assert.Equal(3, version);
        var r = new SaveReader(payload);
        Assert.Equal(7, r.ReadInt());
        // The base is computed again because the difference comes first in the payload and cannot
        // be undone without it.
        var baseField = Enumerable.Range(0, 300).Select(i => MathF.Sin(i * 0.1f) * 20).Select((v, i) => i % 3 == 0 ? v + 1 : v).ToArray();
        var field = new float[300];
        r.ReadDifferencePlanes(field, baseField);
        Assert.Equal(Enumerable.Range(0, 300).Select(i => MathF.Sin(i * 0.1f) * 20).ToArray(), field);
        var again = new float[300];
        r.ReadPlanes(again);
        Assert.Equal(baseField, again);
        r.ExpectEnd();
    }

    [Fact]
    public void ASaveCutAtAnyLength_IsRefused()
    {
        var file = SaveFile.Encode("TEST", 1, Payload());
        // Runs from an empty file to one that lacks only its last byte.
        for (int n = 0; n < file.Length; n++)
            Assert.Throws<SaveFileException>(() => SaveFile.Decode(file.AsSpan(0, n), "TEST", 1, out _));
    }

    [Fact]
    public void ASaveWithAnyOneByteChanged_IsRefused()
    {
        var file = SaveFile.Encode("TEST", 1, Payload());
        for (int i = 0; i < file.Length; i++)
        {
            var spoilt = (byte[])file.Clone();
            // XOR with a value other than zero changes the byte whatever it was, so no pass tests
            // an undamaged file.
            spoilt[i] ^= 0x41;
            Assert.Throws<SaveFileException>(() => SaveFile.Decode(spoilt, "TEST", 1, out _));
        }
    }

    [Fact]
    public void APayloadShorterThanItsLayout_IsRefused_BeforeAnyLargeRead()
    {
        var w = new SaveWriter();
        // The payload is only this count, 268435455, with no samples after it. At 4 bytes each
        // they would need about 1 GB, so the reader must compare the count with the bytes left
        // before it makes room for them.
        w.WriteInt(int.MaxValue / 8);
        var r = new SaveReader(w.Written.ToArray());
        var e = Assert.Throws<SaveFileException>(() => r.ReadCount(int.MaxValue, "samples", 4));
        Assert.Equal($"the save ends early: it names {int.MaxValue / 8} samples, but only 0 bytes are left for them", e.Message);
    }
}

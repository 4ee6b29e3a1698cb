using Engine.Jobs;

namespace Voxel.Tests;

/// <summary>
/// The rippled sphere that the mesher bench measures and the mesher's output hashes are taken on: a 257³ field cut
/// into 4,096 chunks of 16³ cells, d = 3(X² + Y² + Z² − R²) + 40·sin(0.3X)·cos(0.25Y)·sin(0.2Z)·R around the
/// field's centre. The bench links this file, so both build the very same field.
/// </summary>
static class RippledSphere
{
    public const int Cells = 16, Samples = Cells + 1, ChunksPerAxis = 16;
    public const int ChunkCount = ChunksPerAxis * ChunksPerAxis * ChunksPerAxis;
    public const float Radius = 115.65f;

    public static float Density(int i, int j, int k) => Density(i, j, k, 257);

    /// <summary>
    /// The same field on size³ samples, as the peers' script builds it for --size: the centre at (size − 1)/2 and
    /// R = 0.45·size rounded to a float (115.65 at 257).
    /// </summary>
    public static float Density(int i, int j, int k, int size)
    {
        float centre = (size - 1) / 2f, radius = (float)(0.45 * size);
        float x = i - centre, y = j - centre, z = k - centre;
        return 3 * (x * x + y * y + z * z - radius * radius) + 40 * MathF.Sin(0.3f * x) * MathF.Cos(0.25f * y) * MathF.Sin(0.2f * z) * radius;
    }

    /// <summary>The chunk's place along each axis, in chunks.</summary>
    public static (int a, int b, int c) ChunkCoordinates(int chunk) =>
        (chunk / (ChunksPerAxis * ChunksPerAxis), chunk / ChunksPerAxis % ChunksPerAxis, chunk % ChunksPerAxis);

    /// <summary>Every chunk's samples (x, then y, then z fastest); the caller disposes them.</summary>
    public static NativeArray<float>[] BuildChunks()
    {
        var chunks = new NativeArray<float>[ChunkCount];
        for (int c = 0; c < ChunkCount; c++)
        {
            var (ca, cb, cc) = ChunkCoordinates(c);
            var field = new NativeArray<float>(Samples * Samples * Samples);
            var span = field.AsSpan();
            for (int x = 0; x < Samples; x++)
                for (int y = 0; y < Samples; y++)
                    for (int z = 0; z < Samples; z++)
                        span[(x * Samples + y) * Samples + z] = Density(ca * Cells + x, cb * Cells + y, cc * Cells + z);
            chunks[c] = field;
        }
        return chunks;
    }
}

using Engine;

public sealed partial class GenTest
{
    /// <summary>
    /// One brush stroke at <paramref name="point"/> (generator space): the edit kernel changes the density within
    /// <paramref name="radius"/> by <paramref name="weight"/> × the frame time (positive removes material), the blur
    /// re-smooths the stroke's region, and the chunks the widened brush reaches are meshed again.
    /// </summary>
    public void Terraform(Vector3 point, float weight, float radius)
    {
        if (!isGenerated) return;
        int size = rawDensityTexture!.width;
        var brush = BrushVoxels(point, radius, size);

        editCompute!.SetFloat("weight", weight);
        editCompute.SetFloat("deltaTime", Time.deltaTime);
        editCompute.SetInts("brushCentre", brush.centre.x, brush.centre.y, brush.centre.z);
        editCompute.SetInt("brushRadius", brush.radius);
        editCompute.SetInt("size", size);
        var edited = ComputeHelper.Schedule(editCompute, size, size, size);

        if (blurMap && blurCompute is not null)
        {
            int reach = brush.radius + blurRadius;
            var start = brush.centre - reach;
            blurCompute.SetInt("textureSize", size);
            blurCompute.SetInts("brushCentre", start.x, start.y, start.z);
            blurCompute.SetInt("blurRadius", blurRadius);
            blurCompute.SetInt("brushRadius", brush.radius);
            edited = ComputeHelper.Schedule(blurCompute, reach * 2, reach * 2, reach * 2, edited);
        }

        float affected = AffectedRadius(brush.radius, boundsSize / size);
        _reached.Clear();
        foreach (var chunk in chunks)
            if (MathUtility.SphereIntersectsBox(point, affected, chunk.centre, new Vector3(chunk.size)))
                _reached.Add(chunk);
        GenerateChunks(_reached, edited);
        edits++;
        PublishStats();
    }

    /// <summary>
    /// The brush's centre voxel (each axis: the point's place in the volume scaled to 0…S − 1, rounded to the
    /// nearest voxel, ties to even, clamped onto the volume) and its radius in voxels (rounded up).
    /// </summary>
    public (Int3 centre, int radius) BrushVoxels(Vector3 point, float radius, int size)
    {
        float voxel = boundsSize / size;
        int Axis(float p) => (int)Math.Round(Math.Clamp((p + boundsSize / 2) / boundsSize, 0f, 1f) * (size - 1), MidpointRounding.ToEven);
        return (new Int3(Axis(point.X), Axis(point.Y), Axis(point.Z)), (int)MathF.Ceiling(radius / voxel));
    }

    /// <summary>How far an edit's change reaches: one voxel past the brush, plus the blur's width when it blurs.</summary>
    public float AffectedRadius(int brushRadiusVoxels, float voxelSize) =>
        voxelSize * (brushRadiusVoxels + 1 + (blurMap ? blurRadius : 0));

    void PublishStats()
    {
        Stats.Set("sandbox.chunks", chunks.Length);
        Stats.Set("sandbox.triangles", triangles);
        Stats.Set("sandbox.edits", edits);
        Stats.Set("sandbox.generate_ms", generateMilliseconds);
    }
}

namespace Engine.Rendering;

/// <summary>
/// What the window back end holds on the GPU for meshes and textures, counted as copies are uploaded and freed, and
/// the release notices that let it free a copy at once. A <see cref="Mesh"/> or <see cref="Texture2D"/> is released
/// by its owner (the component or scene that made it) with <c>Release()</c>; a copy that is not drawn for a while is
/// evicted anyway, and closing the window frees the rest, so <see cref="Live"/> is 0 after a run. Main thread.
/// </summary>
public static class GpuMemory
{
    /// <summary>Mesh copies on the GPU now (an instanced copy counts apart).</summary>
    public static int LiveMeshes { get; private set; }

    /// <summary>Texture copies on the GPU now.</summary>
    public static int LiveTextures { get; private set; }

    public static int Live => LiveMeshes + LiveTextures;

    internal static event Action<Mesh>? MeshReleased;
    internal static event Action<Texture2D>? TextureReleased;

    internal static void CountMesh(int delta) => LiveMeshes += delta;
    internal static void CountTexture(int delta) => LiveTextures += delta;

    internal static void Release(Mesh mesh) => MeshReleased?.Invoke(mesh);
    internal static void Release(Texture2D texture) => TextureReleased?.Invoke(texture);
}

using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Where a frame is drawn: a real window or a headless recorder. The render module calls, once per frame:
/// BeginFrame, then for the 3D pass BeginScene, the draws and EndScene, then (after the 2D widgets and the
/// immediate GUI drew through <see cref="Painter"/>) EndFrame. Main thread.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>The 2D painter for widgets and the immediate GUI.</summary>
    IUiPainter Painter { get; }

    /// <summary>True once the user closed the window.</summary>
    bool WantsQuit { get; }

    void BeginFrame();
    void BeginScene(in CameraView camera, ReadOnlySpan<LightData> lights, Color ambient);

    /// <summary>Draws a mesh with a local-to-world matrix.</summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 model, string objectName);

    void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> models);

    /// <summary>
    /// Quads of four corners each, drawn unlit with the material's main texture: additively, or alpha-blended
    /// when the material's "_Blend" is 0.
    /// </summary>
    void DrawQuads(ReadOnlySpan<QuadVertex> corners, Material? material, string objectName);

    void EndScene();
    void EndFrame();

    /// <summary>
    /// Writes the frame being drawn as a PNG at <paramref name="path"/> when it ends, then calls
    /// <paramref name="written"/> with null, or with why it could not be written.
    /// </summary>
    void CaptureScreenshot(string path, Action<string?>? written = null);
}

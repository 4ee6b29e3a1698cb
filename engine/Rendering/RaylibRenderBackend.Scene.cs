/*
 * Draws the 3D part of a frame into the window. BeginScene clears the screen, paints the stars,
 * hands the lights to the shader store and loads the camera's matrices; the mesh and quad draws
 * come next, and EndScene flushes what is batched and restores culling. Each draw gets its program
 * from the shader store and calls Apply before drawing, because the store keeps one material that
 * the next Apply overwrites. A draw is dropped without an error when its mesh has no vertices or
 * no program could be compiled.
 */
using RL = Raylib_cs;

namespace Engine.Rendering;

public sealed unsafe partial class RaylibRenderBackend
{
    const int RlQuads = 7;
    const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Reused between calls and only ever grown, so entries past the current batch are left over
    /// from earlier ones.
    /// </summary>
    Matrix4x4[] _instanceBuffer = [];
    Shader? _particleShader;

    public void BeginScene(in CameraView camera, ReadOnlySpan<LightData> lights, Color ambient)
    {
        RL.Raylib.ClearBackground(RaylibConvert.ToRl(camera.background));
        // The stars are 2D rectangles in screen pixels, so they must be drawn before 3D mode
        // starts; the scene then covers them.
        if (camera.clearMode == CameraClearMode.Starfield) DrawStars(camera);
        _shaders.SetFrameLights(lights, ambient, camera.position);
        // Entering 3D mode flushes the batched 2D drawing and turns on depth testing. The matrices
        // raylib derives from this camera are replaced by the next two calls.
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixModelView(RaylibConvert.ToRl(camera.view));
        RL.Rlgl.SetMatrixProjection(RaylibConvert.ToRl(camera.projection));
        // The projection keeps our clockwise front faces clockwise on screen; OpenGL calls those back faces.
        RL.Rlgl.SetCullFace(CullFront);
    }

    public void EndScene()
    {
        // Batched vertices are drawn with the state in force when they are flushed, so this comes
        // before the culling changes.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(CullBack);
        RL.Raylib.EndMode3D();
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 model, string objectName)
    {
        var gpu = _meshes.Get(mesh, instanced: false);
        if (gpu.VertexCount == 0) return;
        if (_shaders.Get(material.shader, instanced: false) is not { } program) return;
        _shaders.Apply(program, material);
        // From queue 3000 up a mesh is still depth tested but writes no depth, so it does not hide
        // what is drawn behind it later. Queue 2999 still writes depth.
        bool blended = material.renderQueue >= 3000;
        if (blended) RL.Rlgl.DisableDepthMask();
        RL.Raylib.DrawMesh(gpu, _shaders.Material, RaylibConvert.ToRl(model));
        if (blended) RL.Rlgl.EnableDepthMask();
    }

    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> models)
    {
        if (models.IsEmpty) return;
        var gpu = _meshes.Get(mesh, instanced: true);
        if (gpu.VertexCount == 0) return;
        if (_shaders.Get(material.shader, instanced: true) is not { } program) return;
        _shaders.Apply(program, material);
        if (_instanceBuffer.Length < models.Length) _instanceBuffer = new Matrix4x4[models.Length];
        // Numerics holds the translation in M41 to M43, while raylib's matrix layout expects it in
        // the fourth column, hence the transpose.
        for (int i = 0; i < models.Length; i++) _instanceBuffer[i] = Matrix4x4.Transpose(models[i]);
        fixed (Matrix4x4* p = _instanceBuffer) RL.Raylib.DrawMeshInstanced(gpu, _shaders.Material, p, models.Length);
    }

    public void DrawQuads(ReadOnlySpan<QuadVertex> corners, Material? material, string objectName)
    {
        if (_shaders.Get(_particleShader ??= ShaderLibrary.Particle, instanced: false) is not { } program) return;
        // Geometry batched earlier must go out before the shader, blending and depth state change
        // below.
        RL.Rlgl.DrawRenderBatchActive();
        _shaders.Apply(program, material);
        // Space effects glow: additive unless the material asks for alpha blending with "_Blend" 0.
        bool additive = material is null || !material.Floats.TryGetValue("_Blend", out float blend) || blend >= 0.5f;
        RL.Raylib.BeginShaderMode(program.Gpu);
        RL.Raylib.BeginBlendMode(additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.SetTexture(_textures.Get(material?.mainTexture).Id);
        RL.Rlgl.Begin(RlQuads);
        // Four consecutive corners make one quad, and an incomplete last group is ignored: 10
        // corners draw two quads.
        for (int i = 0; i + 3 < corners.Length; i += 4)
        {
            // Flushes a full batch between quads, so that no quad is split across two batches.
            RL.Rlgl.CheckRenderBatchLimit(4);
            for (int k = 0; k < 4; k++)
            {
                ref readonly var v = ref corners[i + k];
                var (r, g, b, a) = v.color.ToBytes();
                RL.Rlgl.Color4ub(r, g, b, a);
                RL.Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                RL.Rlgl.Vertex3f(v.position.X, v.position.Y, v.position.Z);
            }
        }
        RL.Rlgl.End();
        // The quads must be flushed while their shader, blending and depth state are still set;
        // the lines after this undo them.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
        RL.Raylib.EndBlendMode();
        RL.Raylib.EndShaderMode();
    }

    // Stars sit at infinity: only the camera's turn moves them, never its position.
    static void DrawStars(in CameraView camera)
    {
        var (dirs, bright) = Starfield.Get(camera.starCount, RandomSeed.For(camera.starSeed));
        float w = Screen.width, h = Screen.height;
        float sx = camera.projection.M11, sy = camera.projection.M22;
        for (int i = 0; i < dirs.Length; i++)
        {
            var v = Vector3.TransformNormal(dirs[i], camera.view);
            // Positive Z is in front of the camera. This skips stars behind it and keeps the
            // divisions below away from zero.
            if (v.Z <= 0.01f) continue;
            // The projected value runs from -1 to 1 across the screen: -1 gives x = 0, 0 gives w /
            // 2 and 1 gives w. For y the result is flipped, since pixel rows count downwards.
            float x = (v.X * sx / v.Z + 1) * 0.5f * w;
            float y = (1 - (v.Y * sy / v.Z + 1) * 0.5f) * h;
            if (x < 0 || y < 0 || x >= w || y >= h) continue;
            byte b = (byte)(bright[i] * 255);
            int size = bright[i] > 0.8f ? 2 : 1;
            // Blue is raised by 20 for a cold tint: brightness 0.9 gives 229, 229, 249 and a
            // 2-pixel star. The cap stops the byte from wrapping, as 250 + 20 would become 14.
            RL.Raylib.DrawRectangle((int)x, (int)y, size, size, new RL.Color(b, b, (byte)Math.Min(255, b + 20), (byte)255));
        }
    }
}

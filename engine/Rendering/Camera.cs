namespace Engine.Rendering;

/// <summary>
/// A perspective camera. The main camera is the first enabled camera whose object is tagged "MainCamera".
/// World and view space are left-handed (+X right, +Y up, +Z forward); screen points have the origin at the
/// bottom-left, y up, in pixels of <see cref="Screen"/>. Only <see cref="projectionMatrix"/> converts to the
/// GPU's clip space. Main thread.
/// </summary>
[ListedInScene]
public sealed class Camera : Component, IAuthoredCheck
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [AuthoredRange(1, 179)] public float fieldOfView = 60f;
    [AuthoredRange(1e-4, 1e7)] public float nearClipPlane = 0.3f;
    [AuthoredRange(1e-4, 1e7)] public float farClipPlane = 1000f;

    /// <summary>The far plane lies beyond the near one: with both at one distance nothing is drawn.</summary>
    public (string field, string problem)? CheckAuthored() =>
        farClipPlane > nearClipPlane ? null : ("farClipPlane", $"{farClipPlane} is not beyond nearClipPlane {nearClipPlane}");
    public CameraClearMode clearMode = CameraClearMode.SolidColor;
    public Color backgroundColor = new(0.02f, 0.02f, 0.05f, 1f);

    /// <summary>Stars drawn when <see cref="clearMode"/> is Starfield.</summary>
    [AuthoredRange(0, 100000)] public int starCount = 4000;
    public int starSeed = 7;

    /// <summary>
    /// The first enabled camera tagged "MainCamera" of the running scenes (the active one, then the persistent
    /// one), or null.
    /// </summary>
    public static Camera? main
    {
        get
        {
            // Asked many times a frame (pointer casts, the aim, the sound): indexed, so no enumerator is boxed.
            if (SceneRunner.Current is not { } runner) return null;
            var scenes = runner.Loaded;
            for (int i = 0; i < scenes.Length; i++)
                if (MainIn(scenes[i]) is { } found) return found;
            return null;
        }
    }

    static Camera? MainIn(Scene scene)
    {
        foreach (var c in scene.Enabled<Camera>())
            if (c.isActiveAndEnabled && c.CompareTag(MainCameraTag)) return c;
        return null;
    }

    /// <summary>The first enabled camera tagged "MainCamera" of these scenes, in their order, or null.</summary>
    public static Camera? MainOf(IEnumerable<Scene> scenes)
    {
        foreach (var scene in scenes)
            if (MainIn(scene) is { } found) return found;
        return null;
    }

    /// <summary>Every enabled camera on an active object of the running scenes.</summary>
    public static IReadOnlyList<Camera> allCameras => SceneRunner.Current is { } runner
        ? runner.LoadedScenes.SelectMany(s => s.Enabled<Camera>().Where(c => c.isActiveAndEnabled)).ToArray()
        : [];

    public int pixelWidth => Math.Max(1, Screen.width);
    public int pixelHeight => Math.Max(1, Screen.height);
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>World to view space (left-handed, looking along +Z).</summary>
    public Matrix4x4 worldToCameraMatrix => ViewMatrix(transform.position, transform.rotation);

    /// <summary>Left-handed view space to OpenGL clip space (depth −1 at the near plane, +1 at the far plane).</summary>
    public Matrix4x4 projectionMatrix => Projection(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>Screen pixel (x, y from the bottom-left) and view depth z of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>Viewport point in [0, 1]² (bottom-left origin) and view depth z of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), projectionMatrix);
        float w = Math.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, view.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and view depth z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(screen.X / pixelWidth, screen.Y / pixelHeight);
        return transform.position + Vector3.Transform(dir * screen.Z, transform.rotation);
    }

    /// <summary>A ray from the near plane through screen pixel (x, y) with the origin at the bottom-left.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>A ray from the near plane through viewport point (x, y) in [0, 1]², bottom-left origin.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var dir = ViewDirection(viewport.X, viewport.Y);
        var rot = transform.rotation;
        return new Ray(transform.position + Vector3.Transform(dir * nearClipPlane, rot), Vector3.Transform(dir, rot));
    }

    // A view-space direction with z = 1 through the viewport point.
    Vector3 ViewDirection(float vx, float vy)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * Maths.Deg2Rad);
        return new Vector3((vx * 2 - 1) * tan * aspect, (vy * 2 - 1) * tan, 1);
    }

    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>
    /// Perspective from our left-handed view space straight into OpenGL clip space. Against OpenGL's usual
    /// right-handed eye space this is the mirror; it also turns our clockwise front faces into clockwise
    /// window-space triangles, which the window back end culls accordingly.
    /// </summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * Maths.Deg2Rad);
        // Row-vector convention: clip = (x, y, z, 1) · M.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

}

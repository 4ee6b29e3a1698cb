/*
 * Checks what a frame sends to the back end, without a window. A test builds objects in a
 * RenderHarness, steps frames, and reads the draws, lights, camera and texts that
 * HeadlessRenderBackend recorded. Cases cover culling, scene membership, instancing, camera-facing
 * quads, light selection and draw order. Most scenes use an unrotated camera, which looks along
 * +Z, so a larger z means farther away. Drawer and Labeller are small components that issue draw
 * and text calls from inside the frame.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering.Behavior;

public class HeadlessRenderTests
{
    /// <summary>
    /// A new material per call, so a test can change one object's render queue without touching the
    /// others.
    /// </summary>
    static Material Lit() => new(ShaderLibrary.Lit);

    /// <summary>
    /// Builds a red unit cube and adds it to the scene once its components are set; the caller
    /// hides or moves it afterwards.
    /// </summary>
    static SceneObject MeshObject(RenderHarness h, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.AddComponent<MeshFilter>().mesh = MeshPrimitives.Cube(1, Color.red);
        o.AddComponent<MeshRenderer>().sharedMaterial = Lit();
        return h.Add(o);
    }

    [Fact]
    public void VisibleMeshes_AreRecordedWithTheirWorldMatrix_HiddenOnesAreNot()
    {
        using var h = new RenderHarness();
        h.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        MeshObject(h, "Shown", new Vector3(2, 0, 0));
        // This object and the next sit at the origin in full view, so only their hidden state
        // keeps them out of the draws.
        MeshObject(h, "Inactive", Vector3.Zero).SetActive(false);
        MeshObject(h, "Disabled", Vector3.Zero).GetComponent<MeshRenderer>()!.enabled = false;
        h.Frames(1);

        var draw = Assert.Single(h.Backend.Draws);
        Assert.Equal("Shown", draw.objectName);
        Assert.Equal(new Vector3(2, 0, 0), draw.model.Translation);
        // The point to the camera's right lands on the right of the recorded frame.
        Assert.True(h.Backend.ProjectToScreen(draw.model.Translation).X > Screen.width / 2f);
    }

    /// <summary>
    /// The camera stands at z = -10. The cases are in front, behind, far to the side, beyond the
    /// far plane, and a cube around the camera itself: it spans z from -10.1 to -9.1, so it must
    /// not be culled.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, true)]
    [InlineData(0, 0, -20, false)]
    [InlineData(200, 0, 5, false)]
    [InlineData(0, 0, 2000, false)]
    [InlineData(0.3f, 0, -9.6f, true)]
    public void MeshesOutsideTheView_AreNotDrawn(float x, float y, float z, bool drawn)
    {
        using var h = new RenderHarness();
        h.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        MeshObject(h, "Cube", new Vector3(x, y, z));
        h.Frames(1);
        Assert.Equal(drawn, h.Backend.Draws.Count == 1);
        // The only renderer is either drawn or counted as culled.
        Assert.Equal(drawn ? 0 : 1, h.Module.SceneRenderer.CulledCount);
    }

    [Fact]
    public void EachSceneListsItsOwnRenderers_AndOneMovedToThePersistentSceneKeepsDrawing()
    {
        using var h = new RenderHarness();
        h.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        var kept = MeshObject(h, "Kept", new Vector3(-1, 0, 5));
        MeshObject(h, "Local", new Vector3(1, 0, 5));
        // Moves the object out of the active scene, so its renderer has to change lists while
        // still being drawn.
        SceneObject.DontDestroyOnLoad(kept);
        h.Frames(1);

        // Sorted, because the order of the two draws is not the point here.
        Assert.Equal(["Kept", "Local"], h.Backend.Draws.Select(d => d.objectName).Order());
        static string[] Names(Scene s) => [.. s.Enabled<Renderer>().Select(r => r.name)];
        Assert.Equal(["Local"], Names(h.Scene));
        Assert.Equal(["Kept"], Names(h.Runner.PersistentScene));
        kept.SetActive(false);
        h.Frames(1);
        Assert.Empty(Names(h.Runner.PersistentScene));
        Assert.Equal("Local", Assert.Single(h.Backend.Draws).objectName);
    }

    [Fact]
    public void NoMainCamera_DrawsOnlyTheBackground()
    {
        using var h = new RenderHarness();
        MeshObject(h, "Cube", Vector3.Zero);
        h.Frames(1);
        Assert.Empty(h.Backend.Draws);
    }

    [Fact]
    public void InstancedDraw_IsRecordedWithEveryInstance_ForOneFrameOnly()
    {
        using var h = new RenderHarness();
        h.AddCamera(Vector3.Zero, Quaternion.Identity);
        var rock = MeshPrimitives.Sphere(0.3f, Color.grey, 6, 4);
        // The instances run along x from 0 to 2499, far past the edge of the view, and the count
        // below still includes them all: instances are not culled one by one.
        var belt = Enumerable.Range(0, 2500).Select(i => Matrix4x4.CreateTranslation(i, 0, 20)).ToArray();
        var drawer = new SceneObject("Belt");
        // Asks for the draw anew in each frame. Once the object is inactive nothing asks, and the
        // empty second frame shows that requests are not carried over.
        drawer.AddComponent<Drawer>().Draw = () => Graphics.DrawMeshInstanced(rock, Lit(), belt);
        h.Add(drawer);
        h.Frames(1);
        var draw = Assert.Single(h.Backend.Draws);
        Assert.Equal(RecordedDrawKind.Instanced, draw.kind);
        Assert.Equal(2500, draw.instanceCount);
        drawer.SetActive(false);
        h.Frames(1);
        Assert.Empty(h.Backend.Draws);
    }

    [Fact]
    public void LinesAndParticles_AreDrawnAsCameraFacingQuads()
    {
        using var h = new RenderHarness();
        var cam = h.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        var lineObj = new SceneObject("Line");
        var line = lineObj.AddComponent<LineRenderer>();
        // Has to come before SetPosition, which throws for an index outside the current count.
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(-2, 0, 0));
        line.SetPosition(1, Vector3.Zero);
        line.SetPosition(2, new Vector3(2, 1, 0));
        line.widthMultiplier = 0.5f;
        h.Add(lineObj);
        var fx = new SceneObject("Sparks");
        var ps = fx.AddComponent<ParticleSystem>();
        // With no steady emission, the particles come from the burst of nine at time 0 alone.
        ps.emissionRate = 0;
        ps.bursts.Add(new ParticleBurst(0, 9));
        h.Add(fx);
        h.Frames(1);

        var lineDraw = h.Backend.Draws.Single(d => d.objectName == "Line");
        // Three points make two segments, with one quad each.
        Assert.Equal(2, lineDraw.quadCount);
        // A ribbon across the view: its corners spread by the width, perpendicular to the camera.
        var c = lineDraw.quadCorners;
        // Corners 0 and 1 face each other across the ribbon, so their distance is the width of
        // 0.5.
        Assert.Equal(0.5f, Vector3.Distance(c[0].position, c[1].position), 3);
        Assert.Equal(0, Vector3.Dot(c[1].position - c[0].position, cam.transform.forward), 3);

        Assert.Equal(ps.particleCount, h.Backend.Draws.Single(d => d.objectName == "Sparks").quadCount);
    }

    [Fact]
    public void UiPainter_IsTheRecorderDuringTheFrame()
    {
        using var h = new RenderHarness();
        var gui = new SceneObject("Gui");
        gui.AddComponent<Labeller>();
        h.Add(gui);
        h.Frames(1);
        // Read after the frame has ended: the recorder is still the current painter.
        Assert.Same(h.Backend.Recorder, UiPainter.Current);
        Assert.Equal(["hello"], h.Backend.Recorder.Texts);
    }

    [Fact]
    public void LightsAndCamera_ReachTheBackEnd()
    {
        using var h = new RenderHarness();
        var cam = h.AddCamera(new Vector3(0, 1, -5), Quaternion.Identity);
        cam.clearMode = CameraClearMode.Starfield;
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = new Color(1, 0.5f, 0.25f);
        light.intensity = 2;
        h.Add(sun);
        h.Frames(1);
        var l = Assert.Single(h.Backend.Lights);
        // Intensity scales all four channels, alpha included: (1, 0.5, 0.25, 1) times 2.
        Assert.Equal(new Color(2, 1, 0.5f, 2), l.color);
        // A light that is not rotated shines along +Z.
        Assert.Equal(Vector3.UnitZ, l.direction);
        Assert.Equal(CameraClearMode.Starfield, h.Backend.Camera.clearMode);
    }

    [Fact]
    public void ManyLights_KeepDirectionalOnesFirst_ThenTheBrightestPointLights()
    {
        using var h = new RenderHarness();
        h.AddCamera(Vector3.Zero, Quaternion.Identity);
        // Six point lights of intensity 1 to 6 and one sun compete for fewer places. The sun is
        // added last and is the dimmest, so only its type can put it first.
        for (int i = 1; i <= 6; i++)
        {
            var o = new SceneObject($"Lamp {i}");
            var l = o.AddComponent<Light>();
            l.type = LightType.Point;
            l.intensity = i;
            h.Add(o);
        }
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().intensity = 0.5f;
        h.Add(sun);
        h.Frames(1);
        var lights = h.Backend.Lights;
        Assert.Equal(SceneRenderer.MaxLights, lights.Count);
        Assert.Equal(LightType.Directional, lights[0].type);
        // The places left after the sun go to the brightest lamps, 4, 5 and 6; 1 to 3 are dropped.
        // Sorted, so the order among the lamps is left open.
        Assert.Equal([4f, 5f, 6f], lights.Skip(1).Select(l => l.color.r).Order());
    }

    [Fact]
    public void Lights_AreThoseOfTheRunningScenes_AndLeaveWithTheirScene()
    {
        using var h = new RenderHarness();
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        SceneObject.DontDestroyOnLoad(h.Add(sun));
        var lamp = new SceneObject("Lamp");
        lamp.AddComponent<Light>().type = LightType.Point;
        h.Add(lamp);
        var camera = h.AddCamera(Vector3.Zero, Quaternion.Identity);
        SceneObject.DontDestroyOnLoad(camera.sceneObject);
        h.Frames(1);
        // The back end gets directional lights first, whereas enabledLights below lists the active
        // scene's lamp before the persistent scene's sun.
        Assert.Equal([LightType.Directional, LightType.Point], h.Backend.Lights.Select(l => l.type));
        Assert.Equal(["Lamp", "Sun"], Light.enabledLights.Select(l => l.name));

        // Unloads the scene holding the lamp; the sun and the camera live in the persistent scene
        // and stay.
        h.Runner.SwapTo(new Scene("Next"));
        h.Frames(1);
        Assert.Equal(LightType.Directional, Assert.Single(h.Backend.Lights).type);
        Assert.Equal("Sun", Assert.Single(Light.enabledLights).name);
    }

    [Fact]
    public void BlendedDraws_ComeAfterOpaqueOnes_FarthestFirst()
    {
        using var h = new RenderHarness();
        h.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        foreach (var (name, z) in new[] { ("Near fx", 0f), ("Far fx", 20f) })
        {
            var o = new SceneObject(name);
            o.transform.position = new Vector3(0, 0, z);
            o.AddComponent<ParticleSystem>().bursts.Add(new ParticleBurst(0, 3));
            h.Add(o);
        }
        var glass = MeshObject(h, "Glass", new Vector3(0, 0, 10));
        // This queue value moves the cube from the opaque draws to the blended ones.
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue = 3000;
        MeshObject(h, "Rock", new Vector3(0, 0, 30));
        h.Frames(1);
        // Distances from the camera are Rock 40, Far fx 30, Glass 20 and Near fx 10. Rock is
        // opaque and so comes first; the blended ones follow from far to near, whatever order they
        // were added in.
        Assert.Equal(["Rock", "Far fx", "Glass", "Near fx"], h.Backend.Draws.Select(d => d.objectName));
    }

    [Fact]
    public void LocalSpaceLine_FollowsItsObject()
    {
        using var h = new RenderHarness();
        h.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        var o = new SceneObject("Beam");
        o.transform.position = new Vector3(0, 5, 0);
        var line = o.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(1, 0, 0)]);
        h.Add(o);
        h.Frames(1);
        var corners = h.Backend.Draws.Single().quadCorners;
        // The points have a local y of 0, so the object's height of 5 must be added. One decimal
        // leaves a little room for the ribbon's own spread.
        Assert.All(corners, c => Assert.Equal(5, c.position.Y, 1));
    }

    /// <summary>
    /// Runs a test's callback during OnFrame, so draw calls are made while a frame is in progress.
    /// </summary>
    sealed class Drawer : Component
    {
        public Action? Draw;
        protected internal override void OnFrame() => Draw?.Invoke();
    }

    /// <summary>
    /// Writes one fixed text through whichever painter is current when OnGui runs.
    /// </summary>
    sealed class Labeller : Component
    {
        protected internal override void OnGui() =>
            UiPainter.Current.DrawText(new Rect(0, 0, 100, 20), "hello", 14, Color.white, TextAnchor.UpperLeft);
    }
}

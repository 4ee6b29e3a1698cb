using Tests.Shared;
using Engine;
using Engine.Compute;
using Engine.Input;
using Engine.Rendering;

namespace Sandbox.Tests;

/// <summary>
/// A headless scene holding one <see cref="GenTest"/> with the terrain kernel programs, stepped frame by frame on
/// the CPU device. Disposing it ends the run, which must leave no compute resource alive.
/// </summary>
sealed class GeneratorScene : IDisposable
{
    readonly PlayedScene _played;
    public SceneRunner Runner => _played.Runner;
    public GenTest Generator { get; private set; }
    public SceneObject Root => Generator.sceneObject;
    public ScriptedInputSource Input { get; } = new();
    public Camera Camera { get; private set; }

    public GeneratorScene(Action<GenTest>? configure = null, bool start = true)
    {
        _played = SceneRunnerBuilder.Headless(1 / 60f).Input(Input).Module(new ComputeModule(ComputeMode.Cpu)).Build();
        var planet = new SceneObject("Planet");
        Generator = planet.AddComponent<GenTest>();
        Generator.boundsSize = 10;
        Generator.noiseScale = 1.5f;
        Generator.noiseHeightMultiplier = 0.6f;
        Generator.densityCompute = ComputePrograms.Require("Terrain/Density");
        Generator.meshCompute = ComputePrograms.Require("Terrain/MarchingCubes");
        Generator.editCompute = ComputePrograms.Require("Terrain/Edit");
        Generator.blurCompute = ComputePrograms.Require("Terrain/Blur");
        Generator.material = new Material(new Shader("terrain-test", "", "")) { name = "Terrain" };
        configure?.Invoke(Generator);
        var eye = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        eye.transform.position = new Vector3(0, 0, -20);
        Camera = eye.AddComponent<Camera>();
        Runner.ActiveScene.AddRoot(planet);
        Runner.ActiveScene.AddRoot(eye);
        if (start) Step();
    }

    public void Step(int frames = 1)
    {
        _played.Frames(frames);
    }

    /// <summary>Lets go of the scene's objects, so a test can show that nothing else keeps them.</summary>
    public void ForgetObjects()
    {
        Generator = null!;
        Camera = null!;
    }

    public void Dispose() => _played.Dispose();
}

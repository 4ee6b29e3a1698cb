using Engine.Composition;

namespace Engine.Tests.Composition;

/// <summary>A running scene whose root object carries a composition root and one installer; steps frames of 0.02 s.</summary>
public sealed class SceneHelper : IDisposable
{
    public readonly SceneRunner Runner = new(fixedFrameTime: 0.02f);
    public readonly Scene Scene = new("Composed");
    public readonly SceneObject Root = new("Root");

    public SceneHelper(Action<Container> install, params SceneObject[] objects)
    {
        Root.AddComponent<LambdaInstaller>().install = install;
        // Added after the installer on purpose: the execution order, not the component order, puts it first.
        Root.AddComponent<CompositionRoot>();
        foreach (var o in objects) Scene.AddRoot(o);
        Scene.AddRoot(Root);
    }

    public Container Container => CompositionRoot.ContainerOf(Scene)!;

    public SceneHelper Load()
    {
        Runner.SwapTo(Scene);
        return this;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runner.RunFrame(0.02f);
    }

    /// <summary>Swaps to an empty scene, which unloads this one and disposes its container.</summary>
    public void Unload() => Runner.SwapTo(new Scene("Next"));

    public void Dispose() => Runner.Dispose();
}

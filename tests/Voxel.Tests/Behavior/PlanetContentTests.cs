using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Jobs;
using Engine.Rendering;
using OrbolithCom;

namespace Voxel.Tests.Behavior;

/// <summary>The authored planet scene from content/, played headless.</summary>
public class PlanetContentTests
{
    [Fact]
    public void RockyTerra_BuildsTheDefaultWorldAndCarvesOnSpace()
    {
        Log.ConsoleEnabled = false;
        long nativeBefore = NativeMemoryTracker.LiveAllocations;
        using (var runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: 1 / 60f))
        {
            var input = new ScriptedInputSource();
            runner.AddModule(new InputModule(input));
            runner.LoadSceneNow("Planet_Rocky_Terra");
            for (int i = 0; i < 10; i++) runner.RunFrame(1 / 60f);
            var chunks = SceneObject.FindObjectsOfType<Chunk>();
            Assert.Equal(27, chunks.Length);
            Assert.All(chunks, c => Assert.Equal("Ground", c.tag));
            Assert.True(Stats.Get("voxel.triangles") > 0);
            Assert.Equal("planet_rocky (Instance)", chunks[0].GetRenderer()!.material!.name);

            input.PressKey(KeyCode.Space);
            runner.RunFrame(1 / 60f);
            Assert.NotEmpty(BasicVoxelModifier.modifiedChunks);
            foreach (var c in chunks) c.meshBuilder!.meshingHandle.Complete();
            for (int i = 0; i < 3; i++) runner.RunFrame(1 / 60f);
            Assert.True(Stats.Get("voxel.redVertices") > 0);
        }
        Assert.Equal(nativeBefore, NativeMemoryTracker.LiveAllocations);
    }
}

using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Jobs;
using Engine.Rendering;
using OrbolithCom;
using Tests.Shared;

namespace Voxel.Tests.Behavior;

/// <summary>The authored planet scene from content/, played headless.</summary>
public class PlanetContentTests
{
    [Fact]
    public void RockyTerra_BuildsTheDefaultWorldAndGlowsTwoFramesAfterACarve()
    {
        long nativeBefore = NativeMemoryTracker.LiveAllocations;
        var input = new ScriptedInputSource();
        using (var played = SceneRunnerBuilder.Headless(1 / 60f).Scenes(new ContentSceneProvider()).Input(input).Build())
        {
            played.Runner.LoadSceneNow("Planet_Rocky_Terra");
            played.Frames(10);
            var chunks = SceneObject.FindObjectsOfType<Chunk>();
            Assert.Equal(27, chunks.Length);
            Assert.All(chunks, c => Assert.Equal("Ground", c.tag));
            Assert.True(Stats.Get("voxel.triangles") > 0);
            Assert.Equal("planet_rocky (Instance)", chunks[0].GetRenderer()!.material!.name);

            input.PressKey(KeyCode.Space);
            played.Frames(1);
            Assert.NotEmpty(BasicVoxelModifier.modifiedChunks);
            Assert.Equal(0, Stats.Get("voxel.redVertices"));
            // A fixed-frame-time run waits for the chunk jobs, so the glowing cut is there two frames after the carve.
            played.Frames(2);
            Assert.True(Stats.Get("voxel.redVertices") > 0);
            Assert.Equal(0, Stats.Get("voxel.queued"));
        }
        Assert.Equal(nativeBefore, NativeMemoryTracker.LiveAllocations);
    }
}

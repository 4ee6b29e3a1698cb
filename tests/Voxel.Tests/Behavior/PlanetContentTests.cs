/*
 * Loads the authored scene through ContentSceneProvider, with scripted input in place of a player,
 * and follows one carve from key press to glowing vertices. The runner advances only on explicit
 * RunFrame calls, so each statistic is read at a known frame.
 */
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
    public void RockyTerra_BuildsTheDefaultWorldAndGlowsTwoFramesAfterACarve()
    {
        // Taken before the runner exists and compared after its using block has ended, so whatever
        // native memory the scene still held after disposal would show as a difference.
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
            // In the frame of the key press the chunks are already listed as modified, but no mesh
            // with red vertices is showing yet.
            Assert.Equal(0, Stats.Get("voxel.redVertices"));
            // A fixed-frame-time run waits for the chunk jobs, so the glowing cut is there two frames after the carve.
            runner.RunFrame(1 / 60f);
            runner.RunFrame(1 / 60f);
            Assert.True(Stats.Get("voxel.redVertices") > 0);
            Assert.Equal(0, Stats.Get("voxel.queued"));
        }
        Assert.Equal(nativeBefore, NativeMemoryTracker.LiveAllocations);
    }
}

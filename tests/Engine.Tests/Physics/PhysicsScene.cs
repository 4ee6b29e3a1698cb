/*
 * Gives physics tests a running headless scene that is filled in single calls and stepped by hand.
 * The constructor resets the static physics settings before it builds the runner, and Dispose
 * resets them again after tearing it down, so a setting changed by one test does not carry into
 * the next. AddBall and AddMesh both go through Add, and Run and RunUntil then advance the frames.
 */
using Tests.Shared;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

/// <summary>A headless runner at 60 frames per second with helpers to place bodies and meshes and step frames.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public PhysicsScene()
    {
        Engine.Physics.Physics.ResetSettings();
        _played = SceneRunnerBuilder.Headless(Frame).Build();
    }

    readonly PlayedScene _played;
    public SceneRunner Runner => _played.Runner;
    public Scene Scene => Runner.ActiveScene;
    public PhysicsWorld World => Scene.GetSystem<PhysicsWorld>();

    public SceneObject Add(string name, Vector3 position, Action<SceneObject> build)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        // The callback runs before AddRoot, so the components and their values are in place when
        // the object enters the scene.
        build(obj);
        Scene.AddRoot(obj);
        return obj;
    }

    public (SceneObject Obj, Rigidbody Body, ContactRecorder Recorder) AddBall(Vector3 position, float radius = 0.5f, int layer = 0)
    {
        // Filled in by the callback, which Add runs before it returns.
        Rigidbody body = null!;
        ContactRecorder rec = null!;
        var obj = Add("Ball", position, o =>
        {
            o.layer = layer;
            o.AddComponent<SphereCollider>().radius = radius;
            body = o.AddComponent<Rigidbody>();
            rec = o.AddComponent<ContactRecorder>();
        });
        return (obj, body, rec);
    }

    public MeshCollider AddMesh(Mesh mesh, Vector3 position = default, string tag = "Ground", int layer = 0)
    {
        MeshCollider collider = null!;
        Add("Ground", position, o =>
        {
            o.tag = tag;
            o.layer = layer;
            collider = o.AddComponent<MeshCollider>();
            collider.sharedMesh = mesh;
        });
        return collider;
    }

    public void Run(int frames)
    {
        _played.Frames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it never did.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        // Tested before each frame and once more after the last, so a condition that already holds
        // costs no frame.
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Runner.RunFrame(Frame);
        }
        return done();
    }

    public void Dispose()
    {
        _played.Dispose();
        Engine.Physics.Physics.ResetSettings();
    }
}

/*
 * On the frame Q goes down, a copy of the template is placed at the spawn point and handed its
 * starting velocity, gravity and terraformer. After that the light moves itself and nothing here
 * keeps track of it.
 */
using Engine;
using Engine.Input;
using Engine.Physics;

/// <summary>Throws a sticky light from <see cref="spawnPoint"/> when Q goes down, with the body's velocity. Main thread.</summary>
public sealed class LightThrower : Component, IReadsKeys
{
    public IEnumerable<KeyCode> KeysRead => [KeyCode.Q];

    public SceneObject? lightTemplate;
    public Transform? spawnPoint;

    FirstPersonController? _controller;
    Rigidbody? _body;
    Terraformer? _terraformer;

    protected override void OnStart()
    {
        _controller = GetComponent<FirstPersonController>();
        _body = GetComponent<Rigidbody>();
        _terraformer = FindObjectOfType<Terraformer>();
        if (_terraformer is null) Log.Warning("LightThrower: no Terraformer in the scene; thrown lights will not fall when the ground under them is dug away");
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Q)) Throw();
    }

    public StickyLight? Throw()
    {
        if (lightTemplate is null) return null;
        var from = spawnPoint ?? transform;
        var light = Instantiate(lightTemplate, from.position, from.rotation).GetComponent<StickyLight>();
        // Init adds the light's own launch speed along its forward axis, so the spawn rotation
        // aims the throw: from a body at rest, the default 10 gives 10 units/s. Gravity falls back
        // to 15 without a controller.
        light?.Init(_body?.velocity ?? Vector3.Zero, _controller?.gravity ?? 15, _terraformer);
        return light;
    }
}

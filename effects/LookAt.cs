using Engine;

/// <summary>Turns the object towards a target once, before its first frame.</summary>
public class LookAt : Component
{
    public Transform? aim;

    protected override void OnStart()
    {
        if (aim is not null) transform.LookAt(aim.position);
    }
}

/// <summary>A quick teleport whose light fades from 2.5 to 0 over 1.1 s; started by scene wiring.</summary>
public class Teleport_Fast : TeleportEffect
{
    public Teleport_Fast()
    {
        fadeStart = 2.5f;
        fadeTime = 1.1f;
    }
}

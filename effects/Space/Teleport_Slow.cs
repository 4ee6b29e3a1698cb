/// <summary>A slow teleport whose light fades from 10 to 0 over 4.6 s; started by scene wiring.</summary>
public class Teleport_Slow : TeleportEffect
{
    public Teleport_Slow()
    {
        fadeStart = 10;
        fadeTime = 4.6f;
    }
}

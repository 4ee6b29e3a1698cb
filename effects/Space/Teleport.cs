/// <summary>A teleport set off by "Fire1": particles, sound, and its light fading from 5 to 0 over 2.3 s.</summary>
public class Teleport : TeleportEffect
{
    public Teleport()
    {
        fadeStart = 5;
        fadeTime = 2.3f;
    }

    protected override bool FiresOnButton => true;
}

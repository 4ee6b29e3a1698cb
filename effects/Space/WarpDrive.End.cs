/*
 * Brings the starfield out of warp over many frames and draws the flash that GoToWarp switches on
 * through screenFlash. EndWarp's slowdown relies on finishedWarping being false, as GoToWarp
 * leaves it on completion, and sets it again when the stars are slow.
 */
using System.Collections;
using Engine;
using Engine.Rendering;

// Leaving warp, and the screen flash drawn by the immediate GUI.
public partial class WarpDrive
{
    public IEnumerator EndWarp()
    {
        endingWarp = true;
        SpaceFx.Stop(this, warpDriveMiddleAudio, nameof(warpDriveMiddleAudio));
        SpaceFx.Play(this, warpDriveEndAudio, nameof(warpDriveEndAudio));
        Log.Info("Ending Warp");
        var stars = Stars;
        stars.startSpeed = starEndSpeed;
        stars.lengthScale = starEndLength;
        stars.emissionRate = 400;
        stars.startLifetime = 4;
        // The step is per frame, not per second: from 16 down to 1.5 takes 97 frames.
        while (!finishedWarping)
        {
            if (stars.startSpeed > 1.5f) stars.startSpeed -= 0.15f;
            if (stars.startSpeed <= 1.5f) finishedWarping = true;
            yield return null;
        }
        yield return Wait.Seconds(1);
        SpaceFx.Required(this, warpFX, nameof(warpFX)).Stop();
        SpaceFx.Required(this, lensFlare, nameof(lensFlare)).Stop();
        cameraShakeAnimator?.Stop();
        yield return Wait.Seconds(3);
        while (stars.lengthScale > starStartLength)
        {
            stars.lengthScale -= 0.5f;
            yield return null;
        }
        stars.Pause();
        atWarp = false;
        endingWarp = false;
    }

    protected override void OnGui()
    {
        if (screenFlash != 1) return;
        // With fadeDir -1 and fadeSpeed 0.2, alpha loses 0.2 per second of accumulated delta time,
        // so a full flash fades out in five.
        alpha = Maths.Clamp01(alpha + fadeDir * fadeSpeed * Time.deltaTime);
        var previous = Gui.color;
        Gui.color = new Color(1, 1, 1, alpha);
        Gui.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), FlashTexture ?? Texture2D.Solid(Color.white));
        // Restored so that later GUI drawing is not tinted by the flash.
        Gui.color = previous;
        if (newflash == 1) alpha = 1;
    }
}

/*
 * Slows the starfield out of warp and fades a white picture over the scene during the flash.
 * EndWarp runs as a routine over many frames and reads finishedWarping, which GoToWarp leaves
 * false on completion. OnGui is driven by screenFlash, which GoToWarp raises and lowers; it builds
 * the picture through MakeFlash on first need, and OnDestroy removes it.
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
        // Skipped if finishedWarping is still true on entry. From the default 16, steps of 0.15
        // reach 1.5 in about 97 frames, so the duration depends on frame rate.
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
        // By default 35 shrinks to 1 in 68 frames; atWarp and endingWarp stay set until this ends.
        while (stars.lengthScale > starStartLength)
        {
            stars.lengthScale -= 0.5f;
            yield return null;
        }
        stars.Pause();
        atWarp = false;
        endingWarp = false;
    }

    // The flash whites out the scene, not the interface: a full-screen picture on a canvas of its own, drawn
    // below every other canvas.
    const int FlashCanvasOrder = -100;
    Engine.UI.Image? _flash;

    /// <summary>The full-screen picture of the flash (made at its first use), or null.</summary>
    public Engine.UI.Image? flashImage => _flash;

    protected override void OnGui()
    {
        if (screenFlash != 1)
        {
            if (_flash is { sceneObject.activeSelf: true }) _flash.sceneObject.SetActive(false);
            return;
        }
        // With the defaults alpha loses 0.2 per second, going from 1 to 0 in the 5 s GoToWarp
        // holds the flash.
        alpha = Maths.Clamp01(alpha + fadeDir * fadeSpeed * Time.deltaTime);
        var flash = _flash ??= MakeFlash();
        if (flash is not null)
        {
            if (!flash.sceneObject.activeSelf) flash.sceneObject.SetActive(true);
            flash.color = new Color(1, 1, 1, alpha);
        }
        // Set after drawing, so it shows from the next call.
        if (newflash == 1) alpha = 1;
    }

    /// <summary>
    /// Returns null while the object is in no scene, and OnGui then tries again on its next call.
    /// </summary>
    Engine.UI.Image? MakeFlash()
    {
        if (sceneObject.scene is not { } scene) return null;
        var canvas = Engine.UI.UiFactory.CreateCanvas("Warp Flash", new Vector2(1280, 720), 0.5f, FlashCanvasOrder);
        scene.AddRoot(canvas.sceneObject);
        var image = Engine.UI.UiFactory.CreateImage("Flash", canvas.transform, default, Color.white, FlashTexture);
        image.GetComponent<Engine.UI.RectLayout>()!.Stretch();
        image.raycastTarget = false;
        return image;
    }

    protected override void OnDestroy()
    {
        // The canvas is a scene root, not a child of this object, so it must be destroyed
        // explicitly through the picture's parent.
        if (_flash is { isDestroyed: false }) Destroy(_flash.sceneObject.transform.parent!.sceneObject);
        _flash = null;
    }
}

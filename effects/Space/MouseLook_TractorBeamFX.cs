/// <summary>Mouse look settings; see <see cref="MouseLookEffect"/>.</summary>
public class MouseLook_TractorBeamFX : MouseLookEffect;

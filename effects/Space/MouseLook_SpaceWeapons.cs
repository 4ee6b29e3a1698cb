/// <summary>Mouse look settings; see <see cref="MouseLookEffect"/>.</summary>
public class MouseLook_SpaceWeapons : MouseLookEffect;

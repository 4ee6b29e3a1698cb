/// <summary>Texture-atlas animation; see <see cref="AnimatedTextureUVsEffect"/>.</summary>
public class AnimatedTextureUVs : AnimatedTextureUVsEffect;

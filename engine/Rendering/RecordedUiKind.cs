/*
 * Sorts recorded painter calls; DrawTexture and DrawTextureRegion both give Texture, told apart by
 * uv.
 */
namespace Engine.Rendering;

public enum RecordedUiKind
{
    FillRect,
    Texture,
    Text,
}

/*
 * Tells readers of a RecordedDraw which kind of draw it holds; quadCount serves Quads.
 */
namespace Engine.Rendering;

public enum RecordedDrawKind
{
    Mesh,
    Instanced,
    Quads,
}

using Engine.Content;

namespace Engine.Tests.Input;

/// <summary>The game's touch and mouse action set, read from the content file the game builds in.</summary>
static class PlayerControlsDocument
{
    public static readonly string Json = ContentFile.ReadText(ContentRoot.Resolve("input/PlayerControls.json"));
}

/*
 * Chooses between world and own coordinates; an unset value means World.
 */
namespace Engine;

public enum Space { World, Self }

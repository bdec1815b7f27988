using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>How one character looks: its bird's colours, its egg and its trail.</summary>
public readonly record struct CharacterLook(
    string Name, Color Body, Color Belly, Color Wing, Color Beak, Color Egg, Color EggSpot, Color Trail, bool Crest);

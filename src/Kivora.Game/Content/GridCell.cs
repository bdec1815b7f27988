namespace Kivora.Game.Content;

/// <summary>One piece of a level grid: its character and the world centre of its cell.</summary>
public readonly record struct GridCell(char Piece, float X, float Y);

/*
 * Names the colour choices for buttons and holds no colour values.
 */
namespace Kivora.Game.Content.Art;

public enum ButtonColor
{
    Green,
    Yellow,
    Red,
    Blue,
    Grey,
}

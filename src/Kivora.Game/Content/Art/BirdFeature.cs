namespace Kivora.Game.Content.Art;

/// <summary>The one thing a character wears or grows that no other character has.</summary>
public enum BirdFeature
{
    Crest,
    Sunglasses,
    TopHat,
    Crown,
    Headphones,
    Bow,
    Horns,
    Mohawk,
    Scarf,
    EyePatch,
    Cap,
    Flower,
    Antenna,
    Glasses,
    Beanie,
    Halo,
    Headband,
    PartyHat,
    Mustache,
    BowTie,
    Sprout,
    Goggles,
    ChefHat,
}

namespace Game.Scripts.Data;

/// <summary>What a skin dresses.</summary>
public enum SkinType
{
    None = 0,
    Ball = 1,
    Balloon = 2,
    Trail = 3,
}

/// <summary>The shop group a skin belongs to.</summary>
public enum SkinRarityType
{
    Common = 0,
    Legendary = 1,
}

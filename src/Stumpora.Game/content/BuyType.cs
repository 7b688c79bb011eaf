namespace Stumpora.Game.Content;

/// <summary>The thirteen store packs, in catalogue order.</summary>
public enum BuyType
{
    coinsPack1,
    coinsPack2,
    coinsPack3,
    coinsPack4,
    coinsPack5,
    coinsPack6,
    strengthPack1,
    strengthPack2,
    strengthPack3,
    dealPack1,
    dealPack2,
    dealPack3,
    dealPack4,
}

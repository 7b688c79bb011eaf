namespace Stumpora.Game.Online;

/// <summary>A store button: starts the purchase of its pack.</summary>
public sealed class Buybuttonscript(BuyType buyType)
{
    public BuyType buyType { get; } = buyType;

    public void BuyButton() => IAPManager.Instance?.Buy(buyType);
}

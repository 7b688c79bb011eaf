using Stumpora.Game.Content;

namespace Stumpora.Game.Online;

/// <summary>A store button: starts the purchase of its pack.</summary>
public sealed class Buybuttonscript(BuyType buyType, IAPManager? store)
{
    public BuyType buyType { get; } = buyType;

    public void BuyButton() => store?.Buy(buyType);
}

namespace Quindle.Game.Services;

/// <summary>One product of the purchase catalogue.</summary>
public sealed class IAPItem
{
    public string productID = string.Empty;

    public PType productType;

    public float price;

    public int value;
}

/*
 * Gives IAPItem.productType its three kinds; a field left unset reads as Consumable.
 */
namespace Quindle.Game.Services;

public enum PType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

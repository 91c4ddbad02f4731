namespace Quindle.Game.Services;

/// <summary>An advert entry point for trying adverts out by hand; no screen uses it.</summary>
public sealed class AdmobTest : AdEntryPoint
{
}

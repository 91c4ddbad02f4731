namespace Quindle.Game.SlideRace;

/// <summary>The race flow's advert requests; nothing happens while the level has no advert entry point.</summary>
internal static class Adverts
{
    public static void ShowBanner()
    {
    }

    public static void ShowIn()
    {
    }
}

namespace Orvanto;

/// <summary>Where an interstitial is shown; the name is its placement.</summary>
public enum InterstitialTypes
{
    game = 0,
    menu = 1,
}

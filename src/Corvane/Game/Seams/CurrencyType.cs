namespace Corvane.Game.Seams;

/// <summary>The currencies of the game. Lives here until the currency module arrives.</summary>
public enum CurrencyType
{
    Coins = 0,
}

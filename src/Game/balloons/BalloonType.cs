namespace Popforge.Game;

/// <summary>The kinds of balloon; the numbers are stored in level and balloon content, keep them.</summary>
public enum BalloonType
{
    Standart = 0,
    Ice = 1,
    Metal = 2,
    Rock = 3,
    Coin = 4,
    Boss = 5,
}

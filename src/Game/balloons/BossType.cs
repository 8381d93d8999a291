namespace Popforge.Game;

/// <summary>Which burst a boss balloon plays when it pops.</summary>
public enum BossType
{
    Blue = 0,
    Green = 1,
}

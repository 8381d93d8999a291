using System.Numerics;

namespace Popforge.Game;

/// <summary>One balloon the field layout placed: its template's name, its world position and uniform scale.</summary>
public readonly record struct FieldBalloon(string Template, Vector3 Position, float Scale);

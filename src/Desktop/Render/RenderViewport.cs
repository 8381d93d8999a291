using System.Numerics;

namespace Popforge.Desktop.Render;

/// <summary>The rectangle of the target a camera draws into, in GL's terms: rows counted from the bottom.</summary>
internal readonly record struct RenderViewport(int X, int GlY, int Width, int Height)
{
    public Vector2 Size => new(Width, Height);

    /// <summary>Limits clears to this rectangle.</summary>
    public void Scissor()
    {
        Raylib_cs.Rlgl.EnableScissorTest();
        Raylib_cs.Rlgl.Scissor(X, GlY, Width, Height);
    }
}

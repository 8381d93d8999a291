using System.Globalization;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The level's progress in the game panel: how many chests are still closed and how many balloons are left,
/// with a bar that fills as the field is cleared. The text changes only when a number does.
/// </summary>
public sealed class LevelProgress : Component
{
    /// <summary>"2 chests, 143 balloons left".</summary>
    public UiText? _text;

    /// <summary>The bar's fill, anchored at its left end; its width grows with the share of balloons popped.</summary>
    public UiRect? _fill;

    /// <summary>Width of the full bar, canvas units.</summary>
    public float _fullWidth = 300f;

    private readonly FieldSurvey survey = new();
    private int shownBalloons = -1;
    private int shownChests = -1;

    protected override void OnLateFrame()
    {
        if (!survey.Update()) return;
        int balloons = survey.Field!.Balloons.Count;
        int chests = survey.ClosedChests;
        if (survey.IsNewLevel) shownBalloons = shownChests = -1;
        if (balloons == shownBalloons && chests == shownChests) return;
        shownBalloons = balloons;
        shownChests = chests;
        if (_text is not null)
        {
            // Written in place: the count changes with every pop.
            Span<char> buffer = stackalloc char[96];
            var text = new LabelChars(buffer);
            Write(ref text, chests, balloons);
            if (text.Fits) _text.SetText(text.Text);
            else _text.Text = Describe(chests, balloons);
        }
        if (_fill is not null)
        {
            float cleared = survey.StartBalloons == 0 ? 1f : 1f - balloons / (float)survey.StartBalloons;
            _fill.SizeDelta = new Vector2(_fullWidth * Math.Clamp(cleared, 0f, 1f), _fill.SizeDelta.Y);
        }
    }

    /// <summary>The progress line for a number of closed chests and balloons left.</summary>
    public static string Describe(int closedChests, int balloons)
    {
        Span<char> buffer = stackalloc char[96];
        var text = new LabelChars(buffer);
        Write(ref text, closedChests, balloons);
        return new string(text.Text);
    }

    private static void Write(ref LabelChars text, int closedChests, int balloons)
    {
        switch (closedChests)
        {
            case 0: text.Append("Chest open!"); break;
            case 1: text.Append("1 chest"); break;
            default:
                text.Append(closedChests);
                text.Append(" chests");
                break;
        }
        // "Chest open!" ends with its own mark: no comma after it.
        text.Append(closedChests == 0 ? " " : ", ");
        if (balloons == 1)
        {
            text.Append("1 balloon left");
        }
        else
        {
            text.Append(balloons);
            text.Append(" balloons left");
        }
    }
}

/*
 * Lays out, draws and hit-tests a three-page pause card inside the letterboxed picture. Layout
 * builds the item list afresh from the current page, the picture's box and the settings as they
 * stand; Press, Drag and Draw each call it, so clicks land on what is drawn without cached
 * positions to keep in step. Press changes the page or a setting itself and answers with a
 * MenuAction for what the caller has to do. A slider needs a sequence of calls: Press picks it up,
 * Drag follows the mouse and Release lets go, with the dragging field carrying its id between
 * them.
 */
using System.Globalization;
using System.Numerics;
using Popforge.Desktop.Ui;
using Popforge.Game;
using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>The pages of the pause card.</summary>
public enum MenuPage
{
    Card,
    Settings,
    ConfirmReset,
}

/// <summary>What a click on the pause card asks the window to do (settings are applied by the card itself).</summary>
public enum MenuAction
{
    /// <summary>
    /// The click hit nothing that acts, only turned a page, or left a volume at the step it already
    /// had.
    /// </summary>
    None,
    Resume,
    Quit,
    /// <summary>
    /// The card only asks for this; its toggle shows whatever IsFullScreen answers at the next
    /// layout.
    /// </summary>
    ToggleFullScreen,
    /// <summary>
    /// Comes only from the yes button of the confirmation page, and nothing has been erased yet
    /// when it is returned.
    /// </summary>
    ResetProgress,
    /// <summary>
    /// The new value is already in SoundSettings or PlayerSettings when this is returned, so the
    /// caller can read it from there.
    /// </summary>
    SettingsChanged,
}

/// <summary>The kinds of things on the card.</summary>
public enum MenuItemKind
{
    Title,
    Text,
    Button,
    Toggle,
    Slider,
}

/// <summary>One thing on the card, where it sits in window pixels, and its value (sliders 0..1, toggles 0/1).</summary>
public readonly record struct MenuItem(string Id, MenuItemKind Kind, string Label, Rectangle Box, float Value, bool Enabled);

/// <summary>
/// The pause card drawn over the dimmed picture: Resume, Settings, Quit; the settings page with effects and music
/// volume, mute, haptic sound and shake, full screen and "reset progress" (which asks first). Every choice is
/// stored at once and applied live. Layout and clicks are plain arithmetic, so they are checked without a window.
/// </summary>
public sealed class PauseMenu
{
    /// <summary>Volume sliders move in steps of a tenth.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>
    /// Black at alpha 153 of 255, so 60 % opaque: the paused picture still shows through around the
    /// card.
    /// </summary>
    public static readonly Raylib_cs.Color Dim = new(0, 0, 0, 153);
    public static readonly Raylib_cs.Color Card = new(24, 28, 40, 240);
    public static readonly Raylib_cs.Color Accent = new(255, 149, 0, 255);
    public static readonly Raylib_cs.Color Go = new(52, 199, 89, 255);
    public static readonly Raylib_cs.Color Grey = new(110, 112, 122, 255);

    /// <summary>
    /// Id of the slider being dragged, "effects" or "music"; null when none is. The id is kept
    /// rather than the item because items are rebuilt by each Layout call.
    /// </summary>
    private string? dragging;

    public MenuPage Page { get; private set; } = MenuPage.Card;

    /// <summary>Haptics switched off on the command line: shown off and not changeable in this run.</summary>
    public bool HapticSoundForcedOff { get; init; }

    /// <summary>
    /// When set, Layout shows the toggle as off and disabled and Press skips it, so the player's
    /// stored choice stays untouched for later runs.
    /// </summary>
    public bool HapticShakeForcedOff { get; init; }

    /// <summary>Whether the window is in full screen now.</summary>
    public Func<bool> IsFullScreen { get; init; } = () => false;

    /// <summary>Back to the first page (the card opens there).</summary>
    public void Open() => Page = MenuPage.Card;

    /// <summary>
    /// Builds the current page's items from top to bottom. Draw relies on that order: it takes the
    /// card's upper edge from the first item and its lower edge from the last. The ids are what
    /// Press and Draw switch on, so a renamed or new id has to be matched there.
    /// </summary>
    public List<MenuItem> Layout(Letterbox picture)
    {
        // Vertical sizes below are written for a picture 960 high and scaled by u: in one 1280
        // high, u is 1.333 and a 66 high button becomes 88 pixels.
        float u = picture.Height / 960f;
        float left = picture.X + picture.Width * 0.08f, width = picture.Width * 0.84f;
        var items = new List<MenuItem>();
        // The settings page starts higher because it is the longest: at 960 high it begins at 115
        // and its last button ends at 825, while the other pages begin at 288.
        float y = picture.Y + picture.Height * (Page == MenuPage.Settings ? 0.12f : 0.3f);
        // Places an item at the current y without moving y on; the caller advances it, by more
        // than the item's height to leave a gap.
        void Add(string id, MenuItemKind kind, string label, float height, float value = 0, bool enabled = true, float? x = null, float? w = null)
        {
            items.Add(new MenuItem(id, kind, label, new Rectangle(x ?? left, y, w ?? width, height * u), value, enabled));
        }
        void Button(string id, string label)
        {
            // Insets of 15 % on both sides keep the button centred. It is 66 high and y moves 84,
            // which leaves a gap of 18.
            Add(id, MenuItemKind.Button, label, 66, x: left + width * 0.15f, w: width * 0.7f);
            y += 84 * u;
        }
        void Row(string id, MenuItemKind kind, string label, float value, bool enabled = true)
        {
            Add(id, kind, label, 60, value, enabled);
            y += 74 * u;
        }
        switch (Page)
        {
            case MenuPage.Card:
                Add("title", MenuItemKind.Title, Texts.Get("pause.title"), 90);
                y += 120 * u;
                Button("resume", Texts.Get("pause.resume"));
                Button("settings", Texts.Get("pause.settings"));
                Button("quit", Texts.Get("pause.quit"));
                break;
            case MenuPage.Settings:
                Add("title", MenuItemKind.Title, Texts.Get("settings.title"), 80);
                y += 100 * u;
                Row("effects", MenuItemKind.Slider, Texts.Get("settings.effects"), SoundSettings.EffectsVolume);
                Row("music", MenuItemKind.Slider, Texts.Get("settings.music"), SoundSettings.MusicVolume);
                Row("mute", MenuItemKind.Toggle, Texts.Get("settings.mute"), SoundSettings.Muted ? 1 : 0);
                // A forced-off toggle reads 0 even if the stored choice is on, so the card shows
                // what the player gets in this run.
                Row("haptic-sound", MenuItemKind.Toggle, Texts.Get("settings.haptic_sound"), PlayerSettings.HapticSound && !HapticSoundForcedOff ? 1 : 0, !HapticSoundForcedOff);
                Row("haptic-shake", MenuItemKind.Toggle, Texts.Get("settings.haptic_shake"), PlayerSettings.HapticShake && !HapticShakeForcedOff ? 1 : 0, !HapticShakeForcedOff);
                Row("fullscreen", MenuItemKind.Toggle, Texts.Get("settings.fullscreen"), IsFullScreen() ? 1 : 0);
                y += 16 * u;
                Button("reset", Texts.Get("settings.reset"));
                Button("back", Texts.Get("settings.back"));
                break;
            case MenuPage.ConfirmReset:
                Add("title", MenuItemKind.Title, Texts.Get("settings.reset"), 80);
                y += 100 * u;
                Add("message", MenuItemKind.Text, Texts.Get("settings.reset_confirm"), 120);
                y += 150 * u;
                Button("reset-yes", Texts.Get("settings.reset_yes"));
                Button("reset-no", Texts.Get("settings.reset_no"));
                break;
        }
        return items;
    }

    /// <summary>The control part of a slider or toggle row (the right half).</summary>
    public static Rectangle ControlBox(MenuItem item) =>
        item.Kind == MenuItemKind.Toggle
            ? new Rectangle(item.Box.X + item.Box.Width - item.Box.Height * 1.9f, item.Box.Y + item.Box.Height * 0.1f, item.Box.Height * 1.8f, item.Box.Height * 0.8f)
            : new Rectangle(item.Box.X + item.Box.Width * 0.5f, item.Box.Y, item.Box.Width * 0.44f, item.Box.Height);

    /// <summary>A press of the mouse at <paramref name="at"/> (window pixels).</summary>
    public MenuAction Press(Letterbox picture, Vector2 at)
    {
        // Titles and the message match no case, so a press on them falls through to None. A toggle
        // or slider reacts over its whole row, not just its control.
        foreach (var item in Layout(picture))
        {
            if (!item.Enabled || !Contains(item.Box, at)) continue;
            switch (item.Id)
            {
                case "resume": return MenuAction.Resume;
                case "quit": return MenuAction.Quit;
                case "settings": Page = MenuPage.Settings; return MenuAction.None;
                case "back": Page = MenuPage.Card; return MenuAction.None;
                case "reset": Page = MenuPage.ConfirmReset; return MenuAction.None;
                case "reset-no": Page = MenuPage.Settings; return MenuAction.None;
                // Goes back to the first page before the caller does the reset, so the
                // confirmation is not left standing.
                case "reset-yes": Page = MenuPage.Card; return MenuAction.ResetProgress;
                case "mute": SoundSettings.Muted = !SoundSettings.Muted; return MenuAction.SettingsChanged;
                case "haptic-sound": PlayerSettings.HapticSound = !PlayerSettings.HapticSound; return MenuAction.SettingsChanged;
                case "haptic-shake": PlayerSettings.HapticShake = !PlayerSettings.HapticShake; return MenuAction.SettingsChanged;
                case "fullscreen": return MenuAction.ToggleFullScreen;
                case "effects" or "music":
                    // Remembered even if the first Drag changes nothing, so later moves still
                    // steer this slider until Release.
                    dragging = item.Id;
                    return Drag(picture, at);
            }
        }
        return MenuAction.None;
    }

    /// <summary>The mouse held and moved after a press on a slider: the volume follows it.</summary>
    public MenuAction Drag(Letterbox picture, Vector2 at)
    {
        if (dragging is null) return MenuAction.None;
        var item = Layout(picture).FirstOrDefault(i => i.Id == dragging);
        // MenuItem is a struct, so FirstOrDefault gives a default item with a null Id, not null,
        // when the dragged slider is not on the current page.
        if (item.Id is null) return MenuAction.None;
        var bar = ControlBox(item);
        // The mouse's share of the bar, held to 0..1 and rounded to tenths. In a 540 × 960 picture
        // at X 0 the bar starts at 270 and is about 200 wide: a mouse at 400 gives 0.65, which
        // rounds to 0.7. Points beyond either end give 0 or 1.
        float v = MathF.Round(Math.Clamp((at.X - bar.X) / bar.Width, 0f, 1f) / VolumeStep) * VolumeStep;
        float old = dragging == "effects" ? SoundSettings.EffectsVolume : SoundSettings.MusicVolume;
        // Moves within the same tenth stop here, so the setting is written and reported once per
        // step rather than on each mouse move. The tolerance absorbs float rounding, far below the
        // step of 0.1.
        if (MathF.Abs(old - v) < 0.001f) return MenuAction.None;
        if (dragging == "effects") SoundSettings.EffectsVolume = v;
        else SoundSettings.MusicVolume = v;
        return MenuAction.SettingsChanged;
    }

    /// <summary>
    /// Ends a drag; harmless when none is under way. Without it later Drag calls would go on moving
    /// the volume.
    /// </summary>
    public void Release() => dragging = null;

    /// <summary>
    /// Left and top edges count as inside, right and bottom do not: a box at 100 with width 50
    /// takes 100 up to, but not including, 150.
    /// </summary>
    private static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    /// <summary>Draws the card over the picture; the item under <paramref name="mouse"/> (window pixels) is lit.</summary>
    public void Draw(Letterbox picture, FontLibrary fonts, Vector2 mouse)
    {
        Raylib.DrawRectangle(picture.X, picture.Y, picture.Width, picture.Height, Dim);
        float u = picture.Height / 960f;
        var items = Layout(picture);
        // The card is sized to its items with a margin of 30 above and below, so a page that gains
        // a row grows the card without a change here. Each page needs at least one item for this.
        var top = items[0].Box.Y - 30 * u;
        var bottom = items[^1].Box.Y + items[^1].Box.Height + 30 * u;
        var card = new Rectangle(picture.X + picture.Width * 0.04f, top, picture.Width * 0.92f, bottom - top);
        // The shadow is drawn first and 6 units lower, so only its lower rim shows below the card.
        Raylib.DrawRectangleRounded(new Rectangle(card.X, card.Y + 6 * u, card.Width, card.Height), 0.08f, 12, new Raylib_cs.Color(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(card, 0.08f, 12, Card);
        foreach (var item in items)
        {
            var b = item.Box;
            switch (item.Kind)
            {
                case MenuItemKind.Title:
                    Centered(fonts, item.Label, 56 * u, b, Raylib_cs.Color.White, display: true);
                    break;
                case MenuItemKind.Text:
                    Wrapped(fonts, item.Label, 26 * u, b);
                    break;
                case MenuItemKind.Button:
                {
                    bool hover = Contains(b, mouse);
                    // Red marks the choices that quit or erase, green the ones that lead back to
                    // safety or play, and the accent colour the rest.
                    var face = item.Id is "quit" or "reset-yes" ? new Raylib_cs.Color(220, 70, 60, 255) : item.Id is "resume" or "reset-no" ? Go : Accent;
                    if (hover) face = Raylib.ColorBrightness(face, 0.12f);
                    // A darker copy 5 units lower, drawn before the face, gives the button its
                    // raised edge. It is derived from the face after the hover change, so both
                    // light up together.
                    Raylib.DrawRectangleRounded(new Rectangle(b.X, b.Y + 5 * u, b.Width, b.Height), 0.45f, 12, Raylib.ColorBrightness(face, -0.35f));
                    Raylib.DrawRectangleRounded(b, 0.45f, 12, face);
                    Centered(fonts, item.Label, 32 * u, b, Raylib_cs.Color.White, display: true);
                    break;
                }
                case MenuItemKind.Toggle:
                case MenuItemKind.Slider:
                    Label(fonts, item.Label, 26 * u, b, item.Enabled);
                    var c = ControlBox(item);
                    if (item.Kind == MenuItemKind.Toggle)
                    {
                        bool on = item.Value > 0.5f;
                        Raylib.DrawRectangleRounded(c, 1f, 16, on ? Go : Grey);
                        float r = c.Height * 0.42f;
                        // The knob's centre lies half the control's height in from the end it
                        // rests at, so it sits evenly in the rounded end.
                        float cx = on ? c.X + c.Width - c.Height / 2f : c.X + c.Height / 2f;
                        Raylib.DrawCircleV(new Vector2(cx, c.Y + c.Height / 2f), r, item.Enabled ? Raylib_cs.Color.White : new Raylib_cs.Color(200, 200, 200, 255));
                    }
                    else
                    {
                        float cy = c.Y + c.Height / 2f;
                        var track = new Rectangle(c.X, cy - 5 * u, c.Width, 10 * u);
                        Raylib.DrawRectangleRounded(track, 1f, 8, Grey);
                        Raylib.DrawRectangleRounded(track with { Width = c.Width * item.Value }, 1f, 8, Accent);
                        Raylib.DrawCircleV(new Vector2(c.X + c.Width * item.Value, cy), 15 * u, Raylib_cs.Color.White);
                        // Rounded before the cast, which would otherwise cut a float just under 70
                        // down to 69.
                        var pct = ((int)MathF.Round(item.Value * 100)).ToString(CultureInfo.InvariantCulture) + " %";
                        var f = fonts.Get(Typeface.Display, true, false, 18 * u);
                        Raylib.DrawTextEx(f.Font, pct, new Vector2(c.X - 64 * u, cy - 9 * u), 18 * u, 0, new Raylib_cs.Color(200, 204, 214, 255));
                    }
                    break;
            }
        }
    }

    private static void Centered(FontLibrary fonts, string text, float px, Rectangle box, Raylib_cs.Color color, bool display)
    {
        fonts.Require(text);
        var f = fonts.Get(display ? Typeface.Display : Typeface.Text, true, false, px);
        var size = Raylib.MeasureTextEx(f.Font, text, px, 0);
        // Centred across by the measured width but down by the font size px, so the height does
        // not depend on the measured text.
        var at = new Vector2(box.X + (box.Width - size.X) / 2f, box.Y + (box.Height - px) / 2f);
        Raylib.DrawTextEx(f.Font, text, at + new Vector2(0, 2), px, 0, new Raylib_cs.Color(0, 0, 0, 120));
        Raylib.DrawTextEx(f.Font, text, at, px, 0, color);
    }

    /// <summary>
    /// Writes a row's caption at its left edge, greyed when the row cannot be changed. Its width is
    /// not checked against the control on the right.
    /// </summary>
    private static void Label(FontLibrary fonts, string text, float px, Rectangle box, bool enabled)
    {
        fonts.Require(text);
        var f = fonts.Get(Typeface.Text, false, false, px);
        Raylib.DrawTextEx(f.Font, text, new Vector2(box.X + 8, box.Y + (box.Height - px) / 2f), px, 0, enabled ? Raylib_cs.Color.White : new Raylib_cs.Color(150, 150, 160, 255));
    }

    /// <summary>
    /// Breaks text at spaces, filling each line until the next word would pass the box's width. The
    /// box's height is not enforced: at size 26 lines are 33.8 apart, so the 120 high message box
    /// holds three.
    /// </summary>
    private static void Wrapped(FontLibrary fonts, string text, float px, Rectangle box)
    {
        fonts.Require(text);
        var f = fonts.Get(Typeface.Text, false, false, px);
        var line = "";
        float y = box.Y;
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // The length check keeps a first word wider than the box from drawing an empty line
            // before it; such a word runs past the edge instead of being split.
            if (Raylib.MeasureTextEx(f.Font, next, px, 0).X > box.Width && line.Length > 0)
            {
                Raylib.DrawTextEx(f.Font, line, new Vector2(box.X, y), px, 0, Raylib_cs.Color.White);
                y += px * 1.3f;
                line = word;
            }
            else
            {
                line = next;
            }
        }
        // The loop draws a line only when the next word overflows it, so the last one is still
        // waiting here.
        if (line.Length > 0) Raylib.DrawTextEx(f.Font, line, new Vector2(box.X, y), px, 0, Raylib_cs.Color.White);
    }
}

/*
 * Creates one badge per holder under a shared canvas and keeps it in step by polling the holder
 * late in each frame. Build wires the fields and leaves the face hidden; OnLateFrame then places
 * the badge, decides visibility and, only while visible, checks the level and runs the pop. The
 * component sits on the root while hiding and scaling act on the child face, so a hidden badge
 * keeps polling and can show itself again.
 */
using System.Globalization;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The level badge of a holder: a disc in the weapon's tier colour with its level number, beside the weapon,
/// following the holder wherever the camera or a drag takes it; it pops in when the level changes and hides
/// while the holder shows no weapon.
/// </summary>
public sealed class HolderBadge : Component
{
    public Weapons? holder;
    public SceneObject? face;
    public UiImage? disc;
    public UiText? number;
    public Canvas? canvas;
    public BadgeFeel feel = null!;

    /// <summary>
    /// Levels 0 to 63 reuse these strings; from 64 up the text is formatted at the change.
    /// </summary>
    private static readonly string[] numbers = Enumerable.Range(0, 64).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// A visible badge has a level above 0, so -1 makes its first showing count as a change.
    /// </summary>
    private int shownLevel = -1;
    /// <summary>
    /// Seconds into the pop; negative means none is running.
    /// </summary>
    private float age = -1f;

    /// <summary>Badges for every holder, on <paramref name="canvasObj"/>.</summary>
    public static void Build(SceneObject canvasObj, IReadOnlyList<Weapons> holders, BadgeFeel feel)
    {
        var sprite = GameSprites.Disc("Badge", Color.White, new Color(0.75f, 0.75f, 0.78f), 64);
        var size = new Vector2(feel.sizePx, feel.sizePx);
        var middle = new Vector2(0.5f, 0.5f);
        foreach (var h in holders)
        {
            var root = UiBuilder.Element(canvasObj, "Badge " + h.ID, UiLayout.At(Vector2.Zero, Vector2.Zero, size));
            var face = UiBuilder.Element(root, "Face", UiLayout.At(middle, Vector2.Zero, size)).SceneObject;
            UiBuilder.Panel(face, "Ring", UiLayout.At(middle, Vector2.Zero, size + new Vector2(8, 8)), GameStyles.Picture(sprite, new Color(0.08f, 0.1f, 0.2f, 0.85f)));
            var disc = UiBuilder.Panel(face, "Disc", UiLayout.At(middle, Vector2.Zero, size), GameStyles.Picture(sprite));
            var text = UiBuilder.Label(face, "Level", UiLayout.At(middle, new Vector2(0, 2), new Vector2(feel.sizePx * 1.4f, feel.sizePx)), "1", GameStyles.Display.Sized(feel.fontPx));
            var badge = root.SceneObject.AddComponent<HolderBadge>();
            badge.holder = h;
            badge.face = face;
            badge.disc = disc;
            badge.number = text;
            badge.canvas = canvasObj.GetComponent<Canvas>();
            badge.feel = feel;
            face.SetActive(false);
        }
    }

    protected override void OnLateFrame()
    {
        if (holder is null || face is null) return;
        var weapon = holder.ActiveWeapon;
        bool visible = holder.Level > 0 && weapon is not null && weapon.SceneObject.ActiveInHierarchy;
        var cam = Scene.MainCamera;
        if (visible && cam is not null && canvas is not null)
        {
            var sp = cam.WorldToScreenPoint(holder.Transform.Position + new Vector3(feel.offsetXUnits, -feel.offsetDownUnits, -0.5f));
            float s = canvas.ScaleFactor;
            // A point behind the camera must not show a badge, and a zero scale must not reach the
            // division below.
            visible = sp.Z > 0 && s > 0;
            var rect = GetComponent<UiRect>();
            if (visible && rect is not null) rect.AnchoredPosition = new Vector2(sp.X, sp.Y) / s;
        }
        if (face.ActiveSelf != visible) face.SetActive(visible);
        // Returning here keeps shownLevel and age, so a level changed while hidden pops on
        // reappearing, while an unchanged one does not.
        if (!visible) return;
        int level = holder.Level;
        if (level != shownLevel)
        {
            shownLevel = level;
            age = 0f;
            if (number is not null) number.Text = level < numbers.Length ? numbers[level] : level.ToString(CultureInfo.InvariantCulture);
            if (disc is not null) disc.Color = WeaponTiers.ColorOf(level);
        }
        if (age < 0f) return;
        age += Time.DeltaTime;
        float t = feel.popSeconds <= 0 ? 1f : age / feel.popSeconds;
        // With overshoot 1.7, t = 0.5 gives 1 + 0.25 * 0.35 = 1.0875, already past full size; the
        // end is set to exactly 1.
        float k = t >= 1f ? 1f : Ease.OutBack(t, feel.popOvershoot);
        face.Transform.LocalScale = new Vector3(k, k, 1f);
        if (t >= 1f) age = -1f;
    }
}

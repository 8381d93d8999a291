namespace Popforge.Game;

/// <summary>
/// A chest in the field (tag "Chest"): a weapon that reaches it opens it and is spent; the level is won when
/// every chest is open. The chest only plays its opening and remembers it; the win reward is the game's.
/// </summary>
public sealed class Chest : Component
{
    public const string OpenTrigger = "Open";

    /// <summary>The coin burst played when the chest opens.</summary>
    public ParticleSystem? _coinFx;

    /// <summary>The chest's animator, with the trigger "Open".</summary>
    public Animator? _anim;

    /// <summary>False until the chest is opened; nothing closes it again.</summary>
    public bool IsOpen { get; private set; }

    public void Open()
    {
        _coinFx?.Play();
        _anim?.SetTrigger(OpenTrigger);
        GameSounds.Chest();
        IsOpen = true;
    }
}

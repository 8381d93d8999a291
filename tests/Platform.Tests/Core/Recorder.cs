namespace Popforge.Platform.Tests.Core;

/// <summary>A list of hook calls that copies of a component keep sharing (a plain class is copied by reference).</summary>
public sealed class Journal : List<string>
{
}

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public Journal Journal = new();
    public string Label = "";
    public Recorder? Partner;
    public string? PartnerLabelAtStart;
    public bool PartnerCreatedBeforeMyStart;

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void OnCreate() => Note("create");

    protected override void OnFirstActivate()
    {
        Note("start");
        PartnerLabelAtStart = Partner?.Label;
        PartnerCreatedBeforeMyStart = Partner is not null && Partner.Journal.Contains($"{Partner.Label}:create");
    }

    protected override void OnEnabled() => Note("enable");

    protected override void OnDisabled() => Note("disable");

    protected override void OnDestroyed() => Note("destroy");

    protected override void OnPhysicsStep() => Note("physics");

    protected override void OnFrame() => Note("frame");

    protected override void OnLateFrame() => Note("late");
}

/*
 * Starts the real game scene headless from weapon levels written to preferences and checks how the
 * top of the merge chain holds. Launch writes the preferences before it creates the host on the
 * same directory, since the scene takes its holders from them while loading. Each test disposes
 * its host on leaving, and only then does Dispose delete the directory.
 */
using Orvanto;
using Popforge.Services;
using Xunit;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.Play;

/// <summary>The strongest weapon on the real scene's holders: it is the top of the merge chain, never a step past it.</summary>
public sealed class TopWeaponTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "popforge-top-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    private HeadlessHost Launch(int holder0, int holder1)
    {
        Directory.CreateDirectory(data);
        var prefs = new PrefsStore(Path.Combine(data, PrefsStore.FileName));
        prefs.SetInt(Tutorial.TutorIndexKey, Tutorial.FinalStep);
        prefs.SetInt("WeaponHolder0", holder0);
        prefs.SetInt("WeaponHolder1", holder1);
        var host = new HeadlessHost(seed: 2, dataDirectory: data);
        TestServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(1.5f);
        return host;
    }

    [Fact]
    public void TwoOfTheStrongestWeaponsStayAsTheyAreWhenDraggedTogether()
    {
        // Stored levels count from 1, so the number of entries is itself the strongest level.
        int top = GameContent.Load().Weapons.levels.Count;
        using var host = Launch(top, top);
        var holders = MergeZones.Instance.weaponsArray;

        host.DragWorld(holders[1].Transform.Position, holders[0].Transform.Position);
        host.RunFor(1.5f);

        // A merge would raise one holder or empty the other, so both levels are checked.
        Assert.Equal(top, holders[0].Level);
        Assert.Equal(top, holders[1].Level);
        Assert.All(holders.Take(2), h => Assert.NotNull(h.ActiveWeapon));
        Assert.All(holders.Take(2), h => Assert.True(h.ActiveWeapon!.SceneObject.ActiveSelf, $"{h.Name} shows its weapon"));
    }

    [Fact]
    public void AStoredLevelPastTheStrongestWeaponReadsAsTheStrongest()
    {
        int top = GameContent.Load().Weapons.levels.Count;
        using var host = Launch(top + 1, 0);
        var holder = MergeZones.Instance.weaponsArray[0];
        Assert.Equal(top, holder.Level);
        Assert.True(holder.ActiveWeapon!.SceneObject.ActiveSelf);
        // Lowering the level must leave a trace: the warning has to name the preference key in
        // quotes.
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"WeaponHolder0\"", StringComparison.Ordinal));
    }
}

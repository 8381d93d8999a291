using Orvanto;
using Popforge.Desktop.Window;
using Popforge.Game;
using Xunit;

namespace Popforge.Desktop.Tests.Proof;

/// <summary>
/// Every component the game ships takes its systems' hooks through their interfaces: a hook method on a component
/// that does not declare the interface would never be called (the engine only warns, at run time).
/// </summary>
public sealed class HookDeclarationTests : IDisposable
{
    private static readonly Type[] Shipped =
    {
        typeof(Component), typeof(LocalServices), typeof(OrvantoIntegration), typeof(GameManager), typeof(GameWindow),
    };

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static IEnumerable<Type> Components()
        => Shipped.Select(t => t.Assembly).Distinct().SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t));

    [Fact]
    public void NoShippedComponentHasAHookMethodWithoutItsInterface()
    {
        var hooks = host.Engine.Systems.ComponentHooks;
        var misdeclared = Components().SelectMany(t => HookCheck.Misdeclared(t, hooks)).ToArray();
        Assert.True(misdeclared.Length == 0, string.Join("\n", misdeclared));
    }

    [Fact]
    public void EveryHookInterfaceIsLookedForByADefaultSystemAndTakenInTheGame()
    {
        var looked = host.Engine.Systems.ComponentHooks;
        var declared = typeof(Component).Assembly.GetTypes()
            .Where(t => t.IsInterface && t != typeof(IComponentHook) && typeof(IComponentHook).IsAssignableFrom(t)).ToArray();
        Assert.NotEmpty(declared);
        // A hook interface no system names would never be checked, let alone called.
        Assert.Empty(declared.Except(looked).Select(t => t.Name));
        var components = Components().ToArray();
        var untaken = declared.Where(h => !components.Any(h.IsAssignableFrom)).Select(h => h.Name).ToArray();
        Assert.True(untaken.Length == 0, "no shipped component declares " + string.Join(", ", untaken));
    }
}

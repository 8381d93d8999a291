using System.Reflection;
using System.Reflection.Emit;
using Xunit;

namespace Popforge.Game.Tests.Proof;

/// <summary>
/// The game's code reaches the engine it works for: a component through its own members (<c>Time</c>,
/// <c>Screen</c>, <c>Prefs</c>, <c>Scene.MainCamera</c>), other code through the engine it is handed, the static
/// settings through the one place that asks for the running engine. Read from the compiled game: every call in
/// every method body, closures and awaits included.
/// </summary>
public sealed class OwnEngineUseTests
{
    // The static entry points that answer for whichever engine runs on the thread.
    private static readonly Type[] RunningEngineStatics = { typeof(Time), typeof(Screen), typeof(Prefs), typeof(Scene) };

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every method and constructor <paramref name="body"/> calls, read from its instructions.</summary>
    private static IEnumerable<MethodBase> Calls(MethodBase body)
    {
        var il = body.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var module = body.Module;
        Type[]? typeArgs = body.DeclaringType?.IsGenericType == true ? body.DeclaringType.GetGenericArguments() : null;
        Type[]? methodArgs = body.IsGenericMethod ? body.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            var op = OpCodesByValue[value];
            i += op.Size;
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType == OperandType.InlineMethod)
            {
                yield return module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs)!;
            }
            i += operand;
        }
    }

    private static IEnumerable<MethodBase> Bodies(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        return type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
    }

    private static bool AsksTheRunningEngine(MethodBase called) =>
        RunningEngineStatics.Contains(called.DeclaringType)
        || (called.DeclaringType == typeof(Camera) && called.Name == "get_" + nameof(Camera.Main));

    [Fact]
    public void NoGameCodeAsksTheStaticTimeScreenPrefsSceneOrMainCamera()
    {
        var game = typeof(GameManager).Assembly.GetTypes();
        var found = (from type in game
                     from body in Bodies(type)
                     from called in Calls(body)
                     where AsksTheRunningEngine(called)
                     select $"{type.FullName}.{body.Name} calls {called.DeclaringType!.Name}.{called.Name}").Distinct().ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void TheCheckFindsAStaticCallWhereThereIsOne()
    {
        // This file's own helper below calls Camera.Main and Time.DeltaTime: both are found.
        var found = Calls(typeof(OwnEngineUseTests).GetMethod(nameof(StaticCaller), BindingFlags.NonPublic | BindingFlags.Static)!)
            .Where(AsksTheRunningEngine).Select(c => c.DeclaringType!.Name + "." + c.Name).ToList();
        Assert.Equal(new[] { "Camera.get_Main", "Time.get_DeltaTime" }, found);
    }

    private static float StaticCaller() => (Camera.Main is null ? 0f : 1f) + Time.DeltaTime;
}

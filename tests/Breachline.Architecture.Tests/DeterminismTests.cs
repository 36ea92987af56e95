using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;

namespace Breachline.Architecture.Tests;

/// <summary>
/// A seeded headless run repeats exactly only while the engine, the kit and the game take their
/// dice from the scene's seeded source and their time from its clock. So the wall clock, the
/// machine's timers and the runtime's own random numbers are reached from the few types that own
/// them and from nowhere else; a new use anywhere fails here, naming the method that makes it.
/// </summary>
public class DeterminismTests
{
    /// <summary>Each banned member, by declaring type and name ("*" for every member of the type).</summary>
    static readonly (Type Type, string Member)[] Banned =
    [
        (typeof(Random), "*"),
        (typeof(DateTime), "get_Now"),
        (typeof(DateTime), "get_UtcNow"),
        (typeof(DateTime), "get_Today"),
        (typeof(DateTimeOffset), "get_Now"),
        (typeof(DateTimeOffset), "get_UtcNow"),
        (typeof(Stopwatch), "*"),
        (typeof(Environment), "get_TickCount"),
        (typeof(Environment), "get_TickCount64"),
    ];

    /// <summary>
    /// The types that own them: the seeded source itself, the loader's time budget per frame in the
    /// window (headless loads slice by count), and the store's file names, stale temp files and
    /// its wait for another copy's lock on the data folder, which are about the disk, outside the
    /// simulation.
    /// </summary>
    static readonly HashSet<string> Owners =
    [
        "Breachline.Engine.Scenes.GameRandom",
        "Breachline.Engine.Loading.SceneLoader",
        "Breachline.Engine.Storage.AtomicFile",
        "Breachline.Engine.Storage.FolderLock",
        "Breachline.Engine.Storage.KeyValueStore",
    ];

    static readonly string[] Simulated = ["Breachline.Engine", "Breachline.Kit", "Breachline.Game"];

    public static TheoryData<string> Layers => new(Simulated);

    [Theory]
    [MemberData(nameof(Layers))]
    public void Only_the_owners_reach_the_wall_clock_timers_and_unseeded_random(string layer)
    {
        var uses = new List<string>();
        foreach (var type in Assembly.Load(layer).GetTypes())
        {
            if (Owners.Contains(Outermost(type).FullName!)) continue;
            foreach (var method in Bodies(type))
                foreach (var member in Called(method))
                    if (IsBanned(member)) uses.Add($"{type.FullName}.{method.Name} uses {member.DeclaringType!.Name}.{member.Name}");
        }
        Assert.True(uses.Count == 0, "take time from the scene's clock and dice from its seeded source instead: " + string.Join("; ", uses.Distinct()));
    }

    [Fact]
    public void Every_owner_named_still_exists()
    {
        // An owner renamed away would leave its name here, ready to excuse a new type that takes it.
        var types = Simulated.SelectMany(layer => Assembly.Load(layer).GetTypes()).Select(t => t.FullName).ToHashSet();
        Assert.All(Owners, owner => Assert.Contains(owner, types));
    }

    static bool IsBanned(MemberInfo member) =>
        Banned.Any(b => member.DeclaringType == b.Type && (b.Member == "*" || b.Member == member.Name));

    // Lambdas, iterators and async methods compile into nested types: they answer to the type they were written in.
    static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer) type = outer;
        return type;
    }

    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static IEnumerable<MethodBase> Bodies(Type type) =>
        type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)).Where(m => m.GetMethodBody() is not null);

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>Every method, constructor and field <paramref name="method"/>'s code refers to.</summary>
    static IEnumerable<MemberInfo> Called(MethodBase method)
    {
        var il = method.GetMethodBody()!.GetILAsByteArray()!;
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            var value = (short)il[i++];
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok:
                    MemberInfo? member = null;
                    try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member is not null && member.MemberType != MemberTypes.TypeInfo) yield return member;
                    i += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }
}

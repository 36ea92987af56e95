using System.Reflection;
using System.Runtime.CompilerServices;

namespace Breachline.Architecture.Tests;

/// <summary>
/// In the game layer a camelCase name always means a name the levels, the scenes and the other
/// parts of the game were written against (a scene binds <c>fire</c> by its name, a level file
/// sets <c>standingPointIndex</c>); the layer's own helpers use .NET PascalCase. So a member
/// whose name starts in lower case, or with an underscore, must be one of the contract names
/// kept in ContractNames.txt beside this test; a new helper gets a PascalCase name instead.
/// </summary>
public class NamingTests
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_lower_case_member_of_the_game_layer_is_a_contract_name()
    {
        var contract = ContractNames();
        var strays = LowerCaseMembers().Where(m => !contract.Contains(m.Name)).Select(m => $"{m.Type}.{m.Name}").Distinct().Order().ToList();
        Assert.True(strays.Count == 0, "not contract names, so they want PascalCase: " + string.Join(", ", strays));
    }

    [Fact]
    public void Every_contract_name_listed_is_still_used_by_the_game_layer()
    {
        // A name left in the list after its member went would let a new helper borrow it unnoticed.
        var used = LowerCaseMembers().Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        var unused = ContractNames().Where(n => !used.Contains(n)).Order().ToList();
        Assert.True(unused.Count == 0, "listed but not used: " + string.Join(", ", unused));
    }

    static HashSet<string> ContractNames() =>
        File.ReadLines(Path.Combine(AppContext.BaseDirectory, "ContractNames.txt"))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>The methods, fields, properties and events written in the game layer whose names start in lower case or with an underscore.</summary>
    static IEnumerable<(string Type, string Name)> LowerCaseMembers()
    {
        foreach (var type in Assembly.Load("Breachline.Game").GetTypes())
        {
            if (IsGenerated(type)) continue;
            foreach (var member in type.GetMembers(Declared))
            {
                // Accessors, operators and an enum's value__ are the compiler's, not names anyone wrote.
                if (member is MethodBase { IsSpecialName: true } or FieldInfo { IsSpecialName: true } or TypeInfo || IsGenerated(member)) continue;
                // Compiler-made names (lambdas, local functions, backing fields) hold angle brackets.
                if (member.Name.Contains('<', StringComparison.Ordinal)) continue;
                if (char.IsLower(member.Name[0]) || member.Name[0] == '_') yield return (type.Name, member.Name);
            }
        }
    }

    static bool IsGenerated(MemberInfo member) =>
        member.IsDefined(typeof(CompilerGeneratedAttribute), false) || member.Name.Contains('<', StringComparison.Ordinal) ||
        (member.DeclaringType != null && IsGenerated(member.DeclaringType));
}

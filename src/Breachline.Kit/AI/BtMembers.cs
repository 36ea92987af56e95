/*
 * Looks up a component's member by name and builds a delegate that casts the component to its own
 * type, then calls or reads that member. Action and Condition each try their own dictionary first,
 * and on a miss search by reflection, check the member's type, compile and store. FindMethod does
 * the method search for both and words the refusal. Callers get a delegate with a null problem, or
 * null with the reason; refusals are not stored, so they are worked out again on each request.
 */
using System.Linq.Expressions;
using System.Reflection;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.AI;

/// <summary>
/// Turns "Component.member" names from tree data into delegates, checked and compiled once per
/// component type and member for the whole process, so ticking a tree never touches reflection.
/// Only public instance members are reachable.
/// </summary>
internal static class BtMembers
{
    /// <summary>
    /// Each dictionary is also its own lock object, held for the lookup and the store but not
    /// during compilation.
    /// </summary>
    static readonly Dictionary<(Type, string), Func<Component, BtStatus>> Actions = new();
    static readonly Dictionary<(Type, string), Func<Component, bool>> Conditions = new();

    /// <summary>An action for <paramref name="name"/> on <paramref name="type"/>, or null with the reason.</summary>
    public static Func<Component, BtStatus>? Action(Type type, string name, out string? problem)
    {
        problem = null;
        lock (Actions)
            if (Actions.TryGetValue((type, name), out var known)) return known;
        var method = FindMethod(type, name, "method", out problem);
        if (method is null) return null;
        var r = method.ReturnType;
        // The three accepted return types match the three ways the body is built below; another
        // type would have no mapping to BtStatus.
        if (r != typeof(void) && r != typeof(bool) && r != typeof(BtStatus))
        {
            problem = $"{type.Name}.{name} returns {r.Name}; an action's method returns nothing, bool or BtStatus";
            return null;
        }
        var c = Expression.Parameter(typeof(Component), "c");
        Expression invoke = Expression.Call(Expression.Convert(c, type), method);
        // The lambda must yield a BtStatus. A void call is put in a block whose value is its last
        // expression, Success; a bool picks Success or Failure; a BtStatus passes through
        // unchanged.
        Expression body =
            r == typeof(void) ? Expression.Block(invoke, Expression.Constant(BtStatus.Success)) :
            r == typeof(bool) ? Expression.Condition(invoke, Expression.Constant(BtStatus.Success), Expression.Constant(BtStatus.Failure)) :
            invoke;
        var compiled = Expression.Lambda<Func<Component, BtStatus>>(body, c).Compile();
        // Two threads that both missed may each compile; the indexer lets the later store replace
        // the earlier, where Add would throw.
        lock (Actions) Actions[(type, name)] = compiled;
        return compiled;
    }

    /// <summary>A condition reading the bool field or bool method <paramref name="name"/>, or null with the reason.</summary>
    public static Func<Component, bool>? Condition(Type type, string name, out string? problem)
    {
        problem = null;
        lock (Conditions)
            if (Conditions.TryGetValue((type, name), out var known)) return known;
        var c = Expression.Parameter(typeof(Component), "c");
        var typed = Expression.Convert(c, type);
        Expression body;
        // A public field takes precedence: once one is found, methods of that name are not looked
        // at, even if the field is refused for its type.
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field != null)
        {
            if (field.FieldType != typeof(bool)) { problem = $"{type.Name}.{name} is a {field.FieldType.Name} field; a condition reads a bool"; return null; }
            body = Expression.Field(typed, field);
        }
        else
        {
            var method = FindMethod(type, name, "field or method", out problem);
            if (method is null) return null;
            if (method.ReturnType != typeof(bool)) { problem = $"{type.Name}.{name} returns {Describe(method.ReturnType)}; a condition's method returns bool"; return null; }
            body = Expression.Call(typed, method);
        }
        var compiled = Expression.Lambda<Func<Component, bool>>(body, c).Compile();
        lock (Conditions) Conditions[(type, name)] = compiled;
        return compiled;
    }

    /// <summary>
    /// Returns the first public instance overload without parameters; if there is none, the text
    /// depends on whether a public overload, a non-public method or nothing bears the name.
    /// </summary>
    static MethodInfo? FindMethod(Type type, string name, string wanted, out string? problem)
    {
        problem = null;
        MethodInfo? withParameters = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            // Special names such as property accessors are skipped, so "get_Ready" does not reach
            // a property.
            if (m.Name != name || m.IsSpecialName) continue;
            // An open generic method has no type arguments to call it with, so it is passed over
            // too.
            if (m.GetParameters().Length == 0 && !m.ContainsGenericParameters) return m;
            withParameters = m;
        }
        if (withParameters != null)
            problem = $"{type.Name}.{name} takes parameters; a tree calls only parameterless methods";
        else if (type.GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance) != null)
            problem = $"{type.Name}.{name} is not public";
        else
            problem = $"{type.Name} has no public {wanted} \"{name}\"";
        return null;
    }

    /// <summary>
    /// Makes a void method read "returns nothing" instead of "returns Void".
    /// </summary>
    static string Describe(Type t) => t == typeof(void) ? "nothing" : t.Name;
}

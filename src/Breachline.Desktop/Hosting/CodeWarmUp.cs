using System.Reflection;
using System.Runtime.CompilerServices;
using Breachline.Engine.Diagnostics;
using Breachline.Game;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// Compiles the game's own code and its physics library on a worker while the menu is up, so
/// the first shot, the first death or the first blast in a level does not stop a frame to compile
/// what it runs (that first time cost up to a hundred milliseconds in play), and readies the
/// serializer for the best attempt the first win writes. Methods of generic types and generic
/// methods are left to the usual first call: their code depends on the types they are used with.
/// </summary>
internal static class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    // The window's own code first: started while the window opens, the warm-up then has the first
    // frame's drawing compiled before that frame asks for it.
    static readonly string[] Assemblies = ["Breachline.Desktop", "Breachline.Engine", "Breachline.Kit", "Breachline.Game", "Jitter2"];

    /// <summary>Starts the worker; it runs below the main loop's priority and ends by itself.</summary>
    public static void Start()
    {
        var worker = new Thread(CompileAll) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        worker.Start();
    }

    static void CompileAll()
    {
        var started = Environment.TickCount64;
        var compiled = 0;
        foreach (var name in Assemblies)
        {
            Assembly assembly;
            try { assembly = Assembly.Load(name); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { continue; }
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) compiled += Compile(method);
                foreach (var constructor in type.GetConstructors(Declared)) compiled += Compile(constructor);
            }
        }
        BestAttempts.PrepareSerializer();
        Log.Info($"code warm-up: {compiled} methods compiled in {Environment.TickCount64 - started} ms");
    }

    static Type[] Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    static int Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        // Some methods cannot be compiled ahead of a call (native entry points, say); their first call compiles them as before.
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            return 0;
        }
    }
}

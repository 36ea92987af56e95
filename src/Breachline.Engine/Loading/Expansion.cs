namespace Breachline.Engine.Loading;

/// <summary>
/// The limits of one expanded object tree (a scene, or one copy of a template), templates inside
/// it included. A few hundred bytes of templates that each hold ten copies of the next would
/// otherwise make millions of objects, and templates that each hold the next would nest deep
/// enough to overflow the stack; both are refused, with the place, before they are built.
/// </summary>
internal sealed class Expansion
{
    /// <summary>How deeply objects may nest once templates are expanded (the shipped levels nest 12 deep).</summary>
    public const int MaxDepth = 64;

    /// <summary>How many objects one scene or template may expand to (the largest shipped level has under 1,500).</summary>
    public const int MaxObjects = 20_000;

    /// <summary>A new tree, <paramref name="depth"/> levels below where building began (0 for a scene, more for a template checked while its user is built).</summary>
    internal Expansion(HashSet<string> templates, int depth)
    {
        Templates = templates;
        Depth = depth;
        Start = depth;
    }

    /// <summary>The templates being built, outermost first: one that appears again contains itself.</summary>
    internal HashSet<string> Templates { get; }

    /// <summary>The level the next object is made at, counted from the outermost build.</summary>
    internal int Depth { get; set; }

    internal int Start { get; }

    /// <summary>The deepest level an object was made at.</summary>
    internal int Deepest { get; private set; }

    /// <summary>Objects made in this tree so far.</summary>
    internal int Objects { get; set; }

    /// <summary>True when building stopped at <see cref="MaxDepth"/>, here or in a template checked inside.</summary>
    internal bool DepthCut { get; set; }

    bool depthReported;
    bool countReported;

    /// <summary>Notes an object made at the current depth.</summary>
    internal void Made()
    {
        Objects++;
        if (Depth + 1 > Deepest) Deepest = Depth + 1;
    }

    /// <summary>False after reporting at <paramref name="path"/> when <paramref name="levels"/> more levels from here go past <see cref="MaxDepth"/>.</summary>
    internal bool FitsDepth(int levels, LoadErrors errors, string path)
    {
        if (Depth + levels <= MaxDepth) return true;
        DepthCut = true;
        if (!depthReported) errors.Add(path, $"objects nest more than {MaxDepth} levels deep here, templates included; that is the most a scene may");
        depthReported = true;
        return false;
    }

    /// <summary>False after reporting at <paramref name="path"/> when <paramref name="more"/> objects go past <see cref="MaxObjects"/>.</summary>
    internal bool FitsCount(int more, LoadErrors errors, string path, string what)
    {
        if (Objects + more <= MaxObjects) return true;
        if (!countReported) errors.Add(path, $"{what} takes the objects past {MaxObjects}, templates included; that is the most a scene may expand to");
        countReported = true;
        return false;
    }
}

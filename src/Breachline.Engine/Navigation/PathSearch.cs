using System.Numerics;

namespace Breachline.Engine.Navigation;

/// <summary>
/// The working memory of path queries on one mesh: A* over polygons, each polygon entered at the
/// middle of the edge it was reached through, then the funnel over the crossed edges. Buffers are
/// sized once for the mesh and reused, and a search stamp spares clearing them between queries.
/// </summary>
sealed class PathSearch
{
    readonly NavMesh mesh;
    readonly float[] cost;
    readonly Vector3[] entry;
    readonly int[] parent;
    readonly int[] parentLink;
    readonly int[] seen;
    readonly int[] closed;
    readonly OpenQueue open;
    readonly int[] chain;
    readonly Vector3[] lefts;
    readonly Vector3[] rights;
    readonly List<Vector3> pulled = new();
    int stamp;

    public PathSearch(NavMesh mesh)
    {
        this.mesh = mesh;
        var n = mesh.PolygonCount;
        cost = new float[n];
        entry = new Vector3[n];
        parent = new int[n];
        parentLink = new int[n];
        seen = new int[n];
        closed = new int[n];
        chain = new int[n];
        lefts = new Vector3[n + 1];
        rights = new Vector3[n + 1];
        var linkTotal = 0;
        for (var i = 0; i < n; i++) linkTotal += mesh.LinkCount(i);
        // Each link is followed once at most, when its polygon is closed, so pushes never outnumber links + 1.
        open = new OpenQueue(linkTotal + 1);
    }

    /// <summary>Plans from polygon <paramref name="start"/> to <paramref name="goal"/>, keeping bends <paramref name="radius"/> from the corners they turn round.</summary>
    public bool Run(int start, Vector3 from, int goal, Vector3 to, float radius, List<Vector3> corners)
    {
        var count = Search(start, from, goal, to);
        if (count == 0) return false;
        lefts[0] = rights[0] = from;
        for (var i = 1; i < count; i++)
        {
            var link = mesh.Links(parent[chain[i]])[parentLink[chain[i]]];
            lefts[i] = link.Left;
            rights[i] = link.Right;
        }
        lefts[count] = rights[count] = to;
        var l = lefts.AsSpan(0, count + 1);
        var r = rights.AsSpan(0, count + 1);
        if (radius <= 0f)
        {
            Funnel.Pull(l, r, corners);
            return true;
        }
        pulled.Clear();
        Funnel.Pull(l, r, pulled);
        NavClearance.Apply(pulled, l, r, radius, corners);
        return true;
    }

    /// <summary>Fills <see cref="chain"/> with the polygons from start to goal; returns their number, 0 when the goal cannot be reached.</summary>
    int Search(int start, Vector3 from, int goal, Vector3 to)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        open.Clear();
        Visit(start, -1, -1, 0f, from);
        open.Push(start, Vector3.Distance(from, to));
        var reached = start == goal;
        while (!reached && open.TryPop(out var node))
        {
            if (closed[node] == stamp) continue;
            closed[node] = stamp;
            if (node == goal) { reached = true; break; }
            var links = mesh.Links(node);
            for (var k = 0; k < links.Length; k++)
            {
                var next = links[k].Neighbour;
                if (closed[next] == stamp) continue;
                var at = links[k].Middle;
                var g = cost[node] + Vector3.Distance(entry[node], at);
                var h = Vector3.Distance(at, to);
                if (next == goal) { g += h; h = 0f; }
                if (seen[next] == stamp && g >= cost[next]) continue;
                Visit(next, node, k, g, at);
                open.Push(next, g + h);
            }
        }
        if (!reached) return 0;
        var count = 0;
        for (var p = goal; p >= 0; p = parent[p]) count++;
        var i = count;
        for (var p = goal; p >= 0; p = parent[p]) chain[--i] = p;
        return count;
    }

    void Visit(int node, int from, int link, float g, Vector3 at)
    {
        seen[node] = stamp;
        parent[node] = from;
        parentLink[node] = link;
        cost[node] = g;
        entry[node] = at;
    }

    /// <summary>A binary min-heap of (priority, polygon); ties go to the lower polygon index so searches repeat exactly.</summary>
    sealed class OpenQueue(int capacity)
    {
        readonly float[] keys = new float[capacity];
        readonly int[] nodes = new int[capacity];
        int count;

        public void Clear() => count = 0;

        public void Push(int node, float key)
        {
            var i = count++;
            while (i > 0)
            {
                var up = (i - 1) / 2;
                if (!Less(key, node, keys[up], nodes[up])) break;
                keys[i] = keys[up];
                nodes[i] = nodes[up];
                i = up;
            }
            keys[i] = key;
            nodes[i] = node;
        }

        public bool TryPop(out int node)
        {
            if (count == 0) { node = -1; return false; }
            node = nodes[0];
            var key = keys[--count];
            var last = nodes[count];
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= count) break;
                if (child + 1 < count && Less(keys[child + 1], nodes[child + 1], keys[child], nodes[child])) child++;
                if (!Less(keys[child], nodes[child], key, last)) break;
                keys[i] = keys[child];
                nodes[i] = nodes[child];
                i = child;
            }
            keys[i] = key;
            nodes[i] = last;
            return true;
        }

        static bool Less(float ka, int na, float kb, int nb) => ka < kb || (ka == kb && na < nb);
    }
}

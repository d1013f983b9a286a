using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Pathfinding;

/// <summary>
/// The scene's path finding: grid graphs baked at scene load, and path requests answered on the main thread at the
/// start of the next frame, in request order. A search runs on the graph holding the start's nearest node; a failed
/// search completes too, flagged as an error and without points. Reached through <see cref="Of"/>.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class PathfindingService : Component
{
    /// <summary>How far from a point its nearest walkable node may lie.</summary>
    public float maxNearestDistance = 3f;

    private readonly List<GridGraph> _graphs = new();
    private readonly Queue<Request> _requests = new();
    private readonly GridSearch _search = new();
    private readonly List<(int X, int Z)> _cells = new();
    private bool _baked;

    /// <summary>The graphs to bake, in graph-index order.</summary>
    public List<GridGraphSettings> graphs { get; } = new();

    public IReadOnlyList<GridGraph> Graphs => _graphs;

    public int PendingCount => _requests.Count;

    /// <summary>The scene's service, or null when the scene has none.</summary>
    public static PathfindingService? Of(GameHost host) => host.GetService<PathfindingService>();

    /// <summary>
    /// Queues a search; <paramref name="onComplete"/> is called at the next frame's start, also when it fails. The
    /// answer is written into <paramref name="into"/> when given (the caller's own result, refilled), else a new result.
    /// </summary>
    public void RequestPath(Vector3 start, Vector3 end, Action<PathResult> onComplete, PathResult? into = null)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _requests.Enqueue(new Request(start, end, onComplete, Time.FrameCount, into));
    }

    /// <summary>Bakes every graph from the physics world now (done by itself before the first answer).</summary>
    public void Bake()
    {
        _graphs.Clear();
        var physics = PhysicsWorld.Of(Host);
        for (var i = 0; i < graphs.Count; i++)
        {
            _graphs.Add(GridGraph.Bake(i, graphs[i], physics));
        }

        _baked = true;
    }

    /// <summary>Uses a graph built by hand (tests, authored grids) in place of baking.</summary>
    public void SetGraphs(params GridGraph[] graphsToUse)
    {
        _graphs.Clear();
        _graphs.AddRange(graphsToUse);
        _baked = true;
    }

    /// <summary>The walkable node of graph <paramref name="graphIndex"/> nearest to <paramref name="point"/> within the search distance.</summary>
    public GraphNode GetNearest(Vector3 point, int graphIndex)
    {
        EnsureBaked();
        if (graphIndex < 0 || graphIndex >= _graphs.Count)
        {
            return GraphNode.None;
        }

        var graph = _graphs[graphIndex];
        var (cx, cz) = graph.CellOf(point);
        var rings = (int)MathF.Ceiling(maxNearestDistance / graph.CellSize) + 1;
        var best = GraphNode.None;
        var bestDistance = float.MaxValue;
        for (var r = 0; r <= rings; r++)
        {
            for (var z = cz - r; z <= cz + r; z++)
            {
                for (var x = cx - r; x <= cx + r; x++)
                {
                    if ((Math.Abs(x - cx) != r && Math.Abs(z - cz) != r) || !graph.IsWalkable(x, z))
                    {
                        continue;
                    }

                    var position = graph.NodePosition(x, z);
                    var d = Vector3.DistanceSquared(position, point);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = new GraphNode(graphIndex, x, z, position);
                    }
                }
            }

            // A node found in ring r can only be beaten by rings up to r·√2 further out.
            if (best.IsValid && (r * graph.CellSize) > MathF.Sqrt(bestDistance) + graph.CellSize)
            {
                break;
            }
        }

        return best.IsValid && MathF.Sqrt(bestDistance) <= maxNearestDistance + graph.CellSize ? best : GraphNode.None;
    }

    /// <summary>Runs one search at once (the queued requests use this).</summary>
    public PathResult FindPath(Vector3 start, Vector3 end) => FindPath(start, end, new PathResult());

    /// <summary>Runs one search at once, writing the answer into <paramref name="result"/> (cleared first).</summary>
    public PathResult FindPath(Vector3 start, Vector3 end, PathResult result)
    {
        EnsureBaked();
        result.Clear(start, end);
        var from = GraphNode.None;
        var best = float.MaxValue;
        for (var i = 0; i < _graphs.Count; i++)
        {
            var node = GetNearest(start, i);
            var d = node.IsValid ? Vector3.DistanceSquared(node.Position, start) : float.MaxValue;
            if (d < best)
            {
                best = d;
                from = node;
            }
        }

        if (!from.IsValid)
        {
            return result;
        }

        result.GraphIndex = from.GraphIndex;
        var graph = _graphs[from.GraphIndex];
        var to = GetNearest(end, from.GraphIndex);
        if (!to.IsValid || !_search.FindCells(graph, (from.X, from.Z), (to.X, to.Z), _cells))
        {
            return result;
        }

        GridSearch.Smooth(graph, _cells);
        result.error = false;
        result.vectorPath.Add(new Vector3(start.X, from.Position.Y, start.Z));
        for (var i = 1; i < _cells.Count - 1; i++)
        {
            result.vectorPath.Add(graph.NodePosition(_cells[i].X, _cells[i].Z));
        }

        // The goal itself when it lies on its node's cell, else the node.
        var last = graph.CellOf(end) == (to.X, to.Z) ? new Vector3(end.X, to.Position.Y, end.Z) : to.Position;
        result.vectorPath.Add(last);
        return result;
    }

    protected internal override void OnCreate() => Host.SetService(this);

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Host.GetService<PathfindingService>(), this))
        {
            Host.SetService<PathfindingService>(null!);
        }
    }

    protected internal override void OnUpdate()
    {
        var frame = Time.FrameCount;
        while (_requests.Count > 0 && _requests.Peek().Frame < frame)
        {
            var request = _requests.Dequeue();
            var result = request.Into ?? new PathResult();
            try
            {
                FindPath(request.Start, request.End, result);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[PathfindingService] A path search failed");
                result.Clear(request.Start, request.End);
            }

            try
            {
                request.OnComplete(result);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[PathfindingService] A path callback failed");
            }
        }
    }

    private void EnsureBaked()
    {
        if (!_baked)
        {
            Bake();
        }
    }

    private readonly record struct Request(Vector3 Start, Vector3 End, Action<PathResult> OnComplete, long Frame, PathResult? Into);
}

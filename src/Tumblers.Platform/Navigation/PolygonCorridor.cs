namespace Tumblers.Platform.Navigation;

/// <summary>
/// The chain of mesh nodes (polygons and off-mesh crossings) an agent still has to pass, first the one it
/// stands on. Trimming the front is free; the buffer grows to the longest corridor and is then reused.
/// </summary>
internal sealed class PolygonCorridor
{
    private int[] _nodes = new int[64];
    private int _head;
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<int> Nodes => _nodes.AsSpan(_head, _count);

    public int this[int index] => _nodes[_head + index];

    public void Clear() => _count = 0;

    public void Set(ReadOnlySpan<int> nodes)
    {
        if (nodes.Length + 8 > _nodes.Length)
        {
            _nodes = new int[Math.Max(_nodes.Length * 2, nodes.Length + 16)];
        }

        _head = 8;
        _count = 0;
        if (_head + nodes.Length > _nodes.Length)
        {
            _head = 0;
        }

        nodes.CopyTo(_nodes.AsSpan(_head));
        _count = nodes.Length;
    }

    public void TrimFront(int count)
    {
        count = Math.Min(count, _count);
        _head += count;
        _count -= count;
    }

    /// <summary>
    /// Merges a walk that started on the corridor's first node: the corridor resumes at the last node of
    /// <paramref name="walked"/> it shares and is led there by the walk's later nodes, newest first.
    /// False when the walk shares nothing with the corridor's first <paramref name="lookAhead"/> nodes.
    /// </summary>
    public bool MergeWalk(ReadOnlySpan<int> walked, int lookAhead)
    {
        var limit = Math.Min(_count, lookAhead);
        for (var i = walked.Length - 1; i >= 0; i--)
        {
            for (var j = 0; j < limit; j++)
            {
                if (_nodes[_head + j] != walked[i])
                {
                    continue;
                }

                TrimFront(j);
                var extra = walked.Length - 1 - i;
                if (extra > 0)
                {
                    Ensure(_count + extra, extra);
                    for (var k = 0; k < extra; k++)
                    {
                        // Newest first: the agent now stands on the walk's last node.
                        _nodes[--_head] = walked[i + 1 + k];
                    }

                    _count += extra;
                }

                return true;
            }
        }

        return false;
    }

    private void Ensure(int count, int roomInFront)
    {
        if (_head >= roomInFront && _head + _count <= _nodes.Length && count <= _nodes.Length)
        {
            return;
        }

        // Leave some room in front as well: agents pushed sideways prepend a node or two at a time.
        var front = roomInFront + 8;
        if (front + count <= _nodes.Length)
        {
            Array.Copy(_nodes, _head, _nodes, front, _count);
        }
        else
        {
            var fresh = new int[Math.Max(_nodes.Length * 2, count + front + 8)];
            Array.Copy(_nodes, _head, fresh, front, _count);
            _nodes = fresh;
        }

        _head = front;
    }
}

/*
 * Keeps finished text layouts in a dictionary for lookup and a linked list for recency, most
 * recent first. Both hold the same entries, so each change to one must be matched in the other.
 */
namespace Odonata.Engine.Rendering.Text;

/// <summary>
/// Bounded LRU of finished layouts keyed by (text, style). A hit only relinks an existing node,
/// so laying out an unchanged label every frame allocates nothing.
/// </summary>
internal sealed class LayoutCache
{
    private readonly record struct Key(string Text, TextStyle Style);

    private readonly int _capacity;
    private readonly Dictionary<Key, LinkedListNode<TextLayout>> _map;
    private readonly LinkedList<TextLayout> _order = new();

    public LayoutCache(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
        _map = new Dictionary<Key, LinkedListNode<TextLayout>>(capacity);
    }

    public int Count => _map.Count;

    public bool TryGet(string text, in TextStyle style, out TextLayout layout)
    {
        if (_map.TryGetValue(new Key(text, style), out var node))
        {
            // Already first means already newest, so repeated hits on one label skip the
            // relinking.
            if (node != _order.First)
            {
                _order.Remove(node);
                _order.AddFirst(node);
            }
            layout = node.Value;
            return true;
        }
        // A miss hands back null despite the non-nullable type; read the layout only when the
        // result is true.
        layout = null!;
        return false;
    }

    public void Add(TextLayout layout)
    {
        var key = new Key(layout.Text, layout.Style);
        // Dropping the same key first keeps a replacement from evicting another entry: at capacity
        // 2 holding A and B, re-adding A leaves B in place.
        if (_map.TryGetValue(key, out var existing))
        {
            _order.Remove(existing);
            _map.Remove(key);
        }
        if (_map.Count >= _capacity)
        {
            // Capacity is at least 1, so a full cache has a last node. Its map key is rebuilt from
            // the layout's own text and style.
            var oldest = _order.Last!;
            _order.RemoveLast();
            _map.Remove(new Key(oldest.Value.Text, oldest.Value.Style));
        }
        _map[key] = _order.AddFirst(layout);
    }

    public void Clear()
    {
        _map.Clear();
        _order.Clear();
    }
}

/*
 * Maps names and tags to lists of objects kept in InstanceId order, so a plain lookup returns the
 * active match with the lowest id. Inactive objects stay indexed and are filtered at lookup, so
 * activation changes need no call here. Creation, renaming, retagging and destruction must be
 * reported, because entries are found by the key they were filed under.
 */
namespace Odonata.Engine;

/// <summary>Name and tag indexes over the live objects, so lookups by name do not walk the scene.</summary>
internal sealed class ObjectRegistry
{
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public int LiveCount { get; private set; }

    public void OnCreated(GameObject obj)
    {
        LiveCount++;
        Add(_byName, obj.Name, obj);
        Add(_byTag, obj.Tag, obj);
    }

    /// <summary>
    /// Call it after the name has changed: the old key comes as the argument, the new one is read
    /// from the object.
    /// </summary>
    public void OnRenamed(GameObject obj, string oldName)
    {
        // OnDestroyed takes an object out of both indexes, and adding it here would bring it back
        // into lookups.
        if (obj.IsDestroyed) return;
        Remove(_byName, oldName, obj);
        Add(_byName, obj.Name, obj);
    }

    public void OnRetagged(GameObject obj, string oldTag)
    {
        if (obj.IsDestroyed) return;
        Remove(_byTag, oldTag, obj);
        Add(_byTag, obj.Tag, obj);
    }

    public void OnDestroyed(GameObject obj)
    {
        LiveCount--;
        Remove(_byName, obj.Name, obj);
        Remove(_byTag, obj.Tag, obj);
    }

    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "/World" becomes a plain lookup of "World"; "World/Enemy/Gun" splits into "World"
            // and "Enemy/Gun". A slash is thus always a separator, even if an object's own name
            // contains one.
            var trimmed = name.TrimStart('/');
            var cut = trimmed.IndexOf('/');
            if (cut < 0) return Find(trimmed);
            var first = trimmed[..cut];
            var rest = trimmed[(cut + 1)..];
            if (!_byName.TryGetValue(first, out var heads)) return null;
            // Any object of that name can be the head, not just a root. If one is inactive or
            // leads to no active object, the next is tried.
            foreach (var head in heads)
            {
                if (!head.ActiveInHierarchy) continue;
                var found = head.Transform.Find(rest);
                if (found is not null && found.GameObject.ActiveInHierarchy) return found.GameObject;
            }
            return null;
        }
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var obj in list)
            if (obj.ActiveInHierarchy) return obj;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var obj in list)
            if (obj.ActiveInHierarchy) return obj;
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        FindAllWithTag(tag, result);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first): for callers that look every frame.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        // Cleared even when the tag is unknown, so no earlier results remain.
        results.Clear();
        if (_byTag.TryGetValue(tag, out var list))
            foreach (var obj in list)
                if (obj.ActiveInHierarchy) results.Add(obj);
    }

    public void Clear()
    {
        _byName.Clear();
        _byTag.Clear();
        LiveCount = 0;
    }

    private static void Add(Dictionary<string, List<GameObject>> index, string key, GameObject obj)
    {
        if (!index.TryGetValue(key, out var list))
        {
            list = new List<GameObject>(1);
            index[key] = list;
        }
        // Creation order is kept: ids only grow, so a renamed old object is placed back where it belongs.
        var i = list.Count;
        while (i > 0 && list[i - 1].InstanceId > obj.InstanceId) i--;
        // The search runs from the end, so a new object with the highest id goes in without a
        // step; id 5 among 3 and 9 lands between them.
        list.Insert(i, obj);
    }

    private static void Remove(Dictionary<string, List<GameObject>> index, string key, GameObject obj)
    {
        if (!index.TryGetValue(key, out var list)) return;
        list.Remove(obj);
        // Empty lists are dropped, so names and tags no longer in use do not pile up as keys.
        if (list.Count == 0) index.Remove(key);
    }
}

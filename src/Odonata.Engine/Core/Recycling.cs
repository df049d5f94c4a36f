using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Odonata.Engine;

/// <summary>
/// How a recycled template's object graph stood when it was first built, so a kept graph can be
/// handed out again exactly as a fresh build would be. Only the root carries one.
/// </summary>
internal sealed class BuildRecord
{
    public required Template Template;
    public required Node[] Nodes;
    /// <summary>A delayed destroy the build scheduled for its root, replayed on every reuse (0: none).</summary>
    public float DestroyAfter;
    /// <summary>Something changed the graph after its build (a part destroyed or added): it is not kept.</summary>
    public bool Spoiled;
    public long RetiredFrame;
    public long RetiredStep;

    public sealed class Node
    {
        public required GameObject Object;
        public required int Parent;
        public required string Name;
        public required string Tag;
        public required bool Active;
        public required Vector3 LocalPosition;
        public required Quaternion LocalRotation;
        public required Vector3 LocalScale;
        public required int ChildCount;
        public required Component[] Components;
        public required Component[] Prototypes;
    }

    /// <summary>The graph of <paramref name="root"/> as built, or null (with the reason) if some part cannot be restored.</summary>
    public static BuildRecord? Take(Template template, GameObject root, out string? refusal)
    {
        refusal = null;
        var objects = new List<GameObject>();
        Collect(root, objects);
        // Creation order: the order a fresh build wakes its objects in.
        objects.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        var nodes = new Node[objects.Count];
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            var components = obj.Components.ToArray();
            var prototypes = new Component[components.Length];
            for (var k = 0; k < components.Length; k++)
            {
                if (components[k].RecycleRefusal() is { } why)
                {
                    refusal = $"{components[k].GetType().Name} on {obj.Path}: {why}";
                    return null;
                }
                prototypes[k] = components[k].TakePrototype();
            }
            var t = obj.Transform;
            nodes[i] = new Node
            {
                Object = obj,
                Parent = obj == root ? -1 : objects.IndexOf(t.Parent!.GameObject),
                Name = obj.Name,
                Tag = obj.Tag,
                Active = obj.ActiveSelf,
                LocalPosition = t.LocalPosition,
                LocalRotation = t.LocalRotation,
                LocalScale = t.LocalScale,
                ChildCount = t.ChildCount,
                Components = components,
                Prototypes = prototypes,
            };
        }
        return new BuildRecord { Template = template, Nodes = nodes };
    }

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into);
    }

    /// <summary>
    /// Its bodies and shapes leave the world at the next step but are kept, fixtures and all. Asked
    /// as the life ends: a step may come before the end of the frame. Should the graph not be kept
    /// after all, they are simply out of the world, as a dropped body is.
    /// </summary>
    public void KeepBodies()
    {
        foreach (var n in Nodes)
            foreach (var c in n.Components)
            {
                if (c is Physics.Rigidbody2D rb) rb.Keeping = true;
                else if (c is Physics.Collider2D col) col.Keeping = true;
            }
    }

    /// <summary>True while the graph still has the shape it was built with.</summary>
    public bool StillAsBuilt()
    {
        for (var i = 0; i < Nodes.Length; i++)
        {
            var n = Nodes[i];
            var t = n.Object.Transform;
            if (t.ChildCount != n.ChildCount || n.Object.Components.Count != n.Components.Length) return false;
            if (n.Parent >= 0 && t.Parent?.GameObject != Nodes[n.Parent].Object) return false;
            for (var k = 0; k < n.Components.Length; k++)
                if (n.Object.Components[k] != n.Components[k]) return false;
        }
        return true;
    }
}

/// <summary>
/// A component of a recycled template that owns containers (or other state its fields cannot be
/// copied back to) puts them back as built here. Called as a kept object's next life begins, after
/// its fields are restored and before Awake.
/// </summary>
public interface IReusable
{
    void ResetForReuse();
}

/// <summary>
/// Copies the fields a game component declares from its prototype: what the template set is back,
/// and what the component changed while alive is gone. Engine parts restore themselves.
/// </summary>
internal static class FieldRestorer
{
    private static readonly Dictionary<Type, Action<Component, Component>> Copiers = new();
    private static readonly object Gate = new();

    private static bool IsGameType(Type t) => t.Assembly != typeof(Component).Assembly;

    private static IEnumerable<FieldInfo> GameFields(Type type)
    {
        for (var t = type; t is not null && IsGameType(t); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>Why a component of this type cannot be brought back by copying its fields, or null.</summary>
    public static string? Refusal(Component c)
    {
        var type = c.GetType();
        // It puts back its own containers.
        if (c is IReusable) return null;
        foreach (var f in GameFields(type))
        {
            // A read-only view cannot be changed through the field: the reference alone is the state.
            if (IsReadOnlyView(f.FieldType)) continue;
            var value = f.GetValue(c);
            // A container held from the build would come back with whatever the last life left in it.
            if (value is System.Collections.ICollection) return $"field {f.Name} holds a collection";
            if (f.IsInitOnly && value is not null && !f.FieldType.IsValueType && value is not string && value is not Delegate)
                return $"read-only field {f.Name} cannot be restored";
        }
        return null;
    }

    private static bool IsReadOnlyView(Type t)
    {
        if (!t.IsInterface || !t.IsGenericType) return false;
        var d = t.GetGenericTypeDefinition();
        return d == typeof(IReadOnlyList<>) || d == typeof(IReadOnlyCollection<>) || d == typeof(IEnumerable<>) || d == typeof(IReadOnlyDictionary<,>);
    }

    public static void Restore(Component target, Component prototype)
    {
        Action<Component, Component>? copy;
        lock (Gate)
        {
            var type = target.GetType();
            if (!Copiers.TryGetValue(type, out copy))
            {
                copy = Compile(type);
                Copiers[type] = copy;
            }
        }
        copy(target, prototype);
        if (target is not IReusable reusable) return;
        try
        {
            reusable.ResetForReuse();
        }
        catch (Exception e)
        {
            target.GameObject.Engine.ReportException(target, "ResetForReuse", e);
        }
    }

    private static Action<Component, Component> Compile(Type type)
    {
        var dst = Expression.Parameter(typeof(Component), "dst");
        var src = Expression.Parameter(typeof(Component), "src");
        var d = Expression.Variable(type, "d");
        var s = Expression.Variable(type, "s");
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(dst, type)), Expression.Assign(s, Expression.Convert(src, type)) };
        foreach (var f in GameFields(type))
            if (!f.IsInitOnly && !f.IsLiteral)
                body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component, Component>>(Expression.Block([d, s], body), dst, src).Compile();
    }
}

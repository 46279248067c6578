using System.Reflection;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Sets a component's public field by name, as scene data binds its references. A field the
/// component does not (yet) have is noted, not fatal: the scene checks list it with the unresolved
/// button bindings.
/// </summary>
public sealed class SceneData : Component
{
    public List<string> UnresolvedFields { get; private set; } = new();

    public void Set(Component target, string field, object value)
    {
        var f = target.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance);
        if (f is not null && f.FieldType.IsInstanceOfType(value)) { f.SetValue(target, value); return; }
        var p = target.GetType().GetProperty(field, BindingFlags.Public | BindingFlags.Instance);
        if (p is not null && p.CanWrite && p.PropertyType.IsInstanceOfType(value)) { p.SetValue(target, value); return; }
        UnresolvedFields.Add($"{target.GetType().Name}.{field} on '{target.Object?.Name}'");
    }

    protected override void OnCloned() => UnresolvedFields = UnresolvedFields.ToList();
}

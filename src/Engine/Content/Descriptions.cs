using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Ridgehaul.Engine;

/// <summary>A parsed scene file, checked for unknown types and members, not yet built.</summary>
sealed class SceneDescription(string name, string file, List<ObjectDescription> objects)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public List<ObjectDescription> Objects { get; } = objects;
}

/// <summary>One object of a scene or template file, or an instance of a template with overrides.</summary>
sealed class ObjectDescription
{
    public required string File { get; init; }
    public required string Path { get; init; }
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public string? Template { get; set; }
    public List<ComponentDescription> Components { get; } = [];
    public List<ObjectDescription> Children { get; } = [];
    public List<OverrideDescription> Overrides { get; } = [];
}

/// <summary>A component with the field values the file gives it.</summary>
sealed class ComponentDescription(Type type, string place)
{
    public Type Type { get; } = type;
    public string Place { get; } = place;
    public bool? Enabled { get; set; }
    public List<MemberValue> Values { get; } = [];
}

/// <summary>A value for a public field or settable property, still as JSON.</summary>
sealed record MemberValue(MemberInfo Member, Type MemberType, JsonElement Json)
{
    public string Name => Member.Name;

    public void Set(object target, object? value)
    {
        if (Member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)Member).SetValue(target, value);
    }
}

/// <summary>Changes to one object inside a template instance, addressed by its path below the instance root.</summary>
sealed class OverrideDescription(string targetPath, string place)
{
    public string TargetPath { get; } = targetPath;
    public string Place { get; } = place;
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentDescription> Components { get; } = [];
}

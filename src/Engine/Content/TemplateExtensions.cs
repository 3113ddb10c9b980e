using System.Numerics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Content;

/// <summary>Instantiating templates through the world: <c>world.Instantiate(template, position)</c>.</summary>
public static class TemplateExtensions
{
    /// <summary>A new instance of the template at a world position and z rotation (degrees), under <paramref name="parent"/> when given.</summary>
    public static GameObject Instantiate(this World world, Template template, Vector3 position, float rotation = 0f, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    /// <summary>A new instance of the template at its own position, under <paramref name="parent"/> when given.</summary>
    public static GameObject Instantiate(this World world, Template template, Transform? parent = null)
        => template.Instantiate(parent);

    /// <summary>Loads the template at a resource path and instantiates it; null (with a warning) when it cannot be loaded.</summary>
    public static GameObject? Instantiate(this World world, string templatePath, Vector3 position, float rotation = 0f, Transform? parent = null)
        => world.Resources.Load<Template>(templatePath)?.Instantiate(position, rotation, parent);
}

namespace Waketrail.Engine.Content;

/// <summary>Marks a private field (or property with a private setter) that content files may set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentFieldAttribute : Attribute;

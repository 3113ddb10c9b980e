namespace Waketrail.Engine.Desktop.Fonts;

/// <summary>The font files chosen for text: a main font and a Hangul-capable fallback, either of which may be missing.</summary>
public sealed record FontChoice(string? Primary, string? Hangul, IReadOnlyList<string> Notes);

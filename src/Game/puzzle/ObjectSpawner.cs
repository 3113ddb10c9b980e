namespace Tinderbox;

/// <summary>Marks a spot with a pool category and a template name; content reads them, the component does nothing.</summary>
public class ObjectSpawner : Behaviour
{
    [ContentField] private string category = string.Empty;
    [ContentField] private string templateName = string.Empty;

    public string Category => category;
    public string TemplateName => templateName;
}

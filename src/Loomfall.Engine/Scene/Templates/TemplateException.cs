namespace Loomfall.Engine.Scene.Templates;

/// <summary>A template that cannot be read or built; the message names the node and what is wrong.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message)
        : base(message)
    {
    }

    public TemplateException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

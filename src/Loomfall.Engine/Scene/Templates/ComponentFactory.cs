using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>
/// Maps the component type names of templates to code that builds them. The engine's own types are
/// registered from the start; the game registers its behaviours (panels, cards) under their names.
/// </summary>
public sealed class ComponentFactory
{
    private readonly Dictionary<string, Func<ComponentData, TemplateContext, Component>> creators = new(StringComparer.Ordinal);

    /// <param name="sprites">Resolves sprite names (the content layer supplies it); null resolves nothing.</param>
    public ComponentFactory(Func<string, Sprite?>? sprites = null)
    {
        Sprites = sprites ?? (_ => null);
        BuiltInComponents.RegisterAll(this);
    }

    public Func<string, Sprite?> Sprites { get; }

    public IEnumerable<string> TypeNames => creators.Keys;

    /// <summary>Registers (or replaces) the creator of a type name.</summary>
    public ComponentFactory Register(string typeName, Func<ComponentData, TemplateContext, Component> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(create);
        creators[typeName] = create;
        return this;
    }

    /// <summary>Registers a component type that takes no properties, under its class name.</summary>
    public ComponentFactory Register<T>()
        where T : Component, new() => Register(typeof(T).Name, (_, _) => new T());

    public bool IsRegistered(string typeName) => creators.ContainsKey(typeName);

    internal Component Create(ComponentData data, TemplateContext context)
    {
        if (!creators.TryGetValue(data.Type, out Func<ComponentData, TemplateContext, Component>? create))
        {
            throw new TemplateException($"node \"{context.PathOf(context.Node)}\": unknown component type \"{data.Type}\"");
        }

        return create(data, context);
    }
}

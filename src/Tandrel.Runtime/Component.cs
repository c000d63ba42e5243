namespace Tandrel.Runtime;

/// <summary>A piece of an entity. Public fields are the values a template sets.</summary>
public abstract class Component : IRuntimeObject
{
    private Entity? owner;
    internal bool destroyed;
    internal bool destroyPending;
    internal int generation;
    /// <summary>This component as a behaviour, or null. The lifecycle and the events look for the behaviours among an
    /// entity's components thousands of times a frame; reading this costs less than a type test each time.</summary>
    internal Behaviour? asBehaviour;

    /// <summary>The entity this component belongs to.</summary>
    public Entity entity => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an entity");

    internal void Attach(Entity e) => owner = e;

    public bool IsDestroyed => destroyed;
    int IRuntimeObject.Generation => generation;

    public string name => entity.name;
    public string tag { get => entity.tag; set => entity.tag = value; }
    public bool CompareTag(string t) => entity.CompareTag(t);

    public T? GetComponent<T>() where T : class => entity.GetComponent<T>();

    /// <summary>The entity's <typeparamref name="T"/>; throws, naming this component, the entity and the type, when it has none.</summary>
    public T GetRequiredComponent<T>() where T : class => entity.GetComponent<T>()
        ?? throw new InvalidOperationException($"{GetType().Name} on '{entity.Path}' needs a {typeof(T).Name} on its entity, and there is none");
    public void GetComponents<T>(List<T> results) where T : class => entity.GetComponents(results);
    public T[] GetComponents<T>() where T : class => entity.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => entity.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => entity.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> on every component of this entity.</summary>
    public void SendMessage(string methodName, bool requireReceiver = false) => entity.SendMessage(methodName, requireReceiver);

    /// <summary>Clones <paramref name="template"/> into this component's scene; see <see cref="Scene.Instantiate"/>.</summary>
    public Entity Instantiate(Template template, Vector3 position, float rotation, Entity? parent = null)
        => SceneOrThrow().Instantiate(template, position, rotation, parent);

    public Entity Instantiate(Template template) => SceneOrThrow().Instantiate(template);

    /// <summary>Destroys an entity or component at the end of the current phase, or after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(IRuntimeObject? target, float delay = 0f) => SceneOrThrow().Destroy(target, delay);

    /// <summary>Destroys the object of the life <paramref name="target"/> was taken in; a no-op once that life is over.</summary>
    public void Destroy<T>(Ref<T> target, float delay = 0f) where T : class, IRuntimeObject => SceneOrThrow().Destroy(target, delay);

    private Scene SceneOrThrow() => entity.scene ?? throw new InvalidOperationException($"{GetType().Name} on '{entity.name}' is in a template, not in a scene");

    /// <summary>Called on the fresh copy made by instantiation, after the template's values were copied in.</summary>
    internal virtual void OnClonedFrom(Component source) { }

    /// <summary>
    /// Called on a recycled component coming back, after its fields were set as a fresh copy's would be; where
    /// <see cref="OnClonedFrom"/> makes something new, this may refill what the component kept instead.
    /// </summary>
    internal virtual void OnRecycledFrom(Component source) => OnClonedFrom(source);

    /// <summary>
    /// Called on a copy made ahead into a recycling store: makes now the buffers its Awake would make, so that its
    /// first life in play makes none.
    /// </summary>
    internal virtual void MakeBuffers() { }

    /// <summary>Back from the recycling store: alive again, in its next life.</summary>
    internal virtual void Revive(Component source)
    {
        destroyed = false;
        destroyPending = false;
    }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}

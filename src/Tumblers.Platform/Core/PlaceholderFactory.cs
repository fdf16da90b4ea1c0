namespace Tumblers.Platform.Core;

/// <summary>
/// Makes new <typeparamref name="T"/> objects through the container that made the factory, so they get their
/// dependencies. Derive an empty class from it (<c>class Factory : PlaceholderFactory&lt;Timer&gt; {}</c>)
/// and bind it with <see cref="DiContainer.BindFactory{T, TFactory}"/>.
/// </summary>
public class PlaceholderFactory<T>
{
    [Inject]
    private DiContainer? Container { get; set; }

    /// <summary>A new, injected <typeparamref name="T"/>; see <see cref="DiContainer.Instantiate{T}"/>.</summary>
    /// <exception cref="InvalidOperationException">The factory was not made by a container.</exception>
    public virtual T Create() => (T)ContainerOrThrow().InstantiateCore(typeof(T), [], []);

    private DiContainer ContainerOrThrow() => Container ?? throw new InvalidOperationException(
        $"{TypeNames.Of(GetType())} was not made by a container; bind it with BindFactory.");
}

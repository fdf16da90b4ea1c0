namespace Tumblers.Platform.Core;

/// <summary>
/// Makes new <typeparamref name="T"/> objects through the container that made the factory, handing
/// <typeparamref name="TParam"/> to the constructor parameter of that type. Bind a derived class with
/// <see cref="DiContainer.BindFactory{TParam, T, TFactory}"/>.
/// </summary>
public class PlaceholderFactory<TParam, T>
{
    private static readonly Type[] _argumentTypes = [typeof(TParam)];

    [Inject]
    private DiContainer? Container { get; set; }

    /// <summary>A new, injected <typeparamref name="T"/> built with <paramref name="param"/>.</summary>
    /// <exception cref="InvalidOperationException">The factory was not made by a container.</exception>
    public virtual T Create(TParam param) => (T)ContainerOrThrow().InstantiateCore(typeof(T), [param], _argumentTypes);

    private DiContainer ContainerOrThrow() => Container ?? throw new InvalidOperationException(
        $"{TypeNames.Of(GetType())} was not made by a container; bind it with BindFactory.");
}

/// <summary>A plain object made once, on first use, with its parameterless constructor. Main thread only.</summary>
public abstract class BaseManager<T>
    where T : class, new()
{
    private static T? _instance;

    public static T GetInstance() => _instance ??= new T();
}

namespace Zelvo;

/// <summary>A pool seen without its item type: objects are converted to and from the pool's own type.</summary>
public interface IObjectPool
{
    object? Get();

    void Put(object obj);
}

/// <summary>A pool that hands out items of <typeparamref name="T"/> and takes them back.</summary>
public interface IObjectPool<T>
{
    T? Get();

    void Put(T obj);
}

namespace Tessaroo.Runtime;

/// <summary>
/// One item for each box size met (pieces are at most 5 x 5), made the first time that size is asked for: its
/// owner refills it each time it takes it, so taking it again makes no garbage. A larger box gets a fresh one.
/// </summary>
public class BoxCache<T>(Func<int, int, T> make) where T : class
{
    private const int Largest = 5;

    private readonly T?[,] items = new T?[Largest, Largest];

    public T Get(int rows, int cols)
    {
        if (rows is < 1 or > Largest || cols is < 1 or > Largest)
        {
            return make(rows, cols);
        }
        return items[rows - 1, cols - 1] ??= make(rows, cols);
    }
}

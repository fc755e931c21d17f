using System.Collections;
using Core.Level;

namespace Core.Resourses;

/// <summary>
/// Level templates made on first use, each once, whoever asks first: the game's start makes only the level it opens
/// with and leaves the rest to <see cref="MakeAllInBackground"/>. The level numbers are known without making anything.
/// A template that cannot be made fails every ask for it with the same error, and <see cref="Failure"/> says so.
/// </summary>
public sealed class LevelTemplates : IReadOnlyList<LevelData>
{
    private readonly int[] _numbers;
    private readonly Lazy<LevelData>[] _made;
    private volatile Exception? _failure;
    private Task? _background;

    /// <param name="numbers">The level number of each template, in play order.</param>
    /// <param name="make">Makes the template at an index; called at most once per index, on any thread.</param>
    public LevelTemplates(IReadOnlyList<int> numbers, Func<int, LevelData> make)
    {
        _numbers = numbers.ToArray();
        _made = new Lazy<LevelData>[_numbers.Length];
        for (var i = 0; i < _made.Length; i++)
        {
            var index = i;
            _made[i] = new Lazy<LevelData>(() =>
            {
                try { return make(index); }
                catch (Exception e)
                {
                    // The first failure in play order is the one told, whichever thread met it first.
                    lock (_made) if (_failure is null || FailedIndex > index) (_failure, FailedIndex) = (e, index);
                    throw;
                }
            }, LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    public int Count => _numbers.Length;
    public int NumberAt(int index) => _numbers[index];
    public LevelData this[int index] => _made[index].Value;

    /// <summary>The error of the first template (in play order) that could not be made so far, or null.</summary>
    public Exception? Failure => _failure;
    private int FailedIndex { get; set; } = int.MaxValue;

    /// <summary>Makes every template not made yet, in play order, on a worker; once.</summary>
    public Task MakeAllInBackground()
    {
        lock (_made) return _background ??= Task.Run(MakeAll);
    }

    /// <summary>Makes every template not made yet, in play order, on this thread; waits for those being made elsewhere.</summary>
    public void MakeAll()
    {
        foreach (var lazy in _made)
        {
            try { _ = lazy.Value; }
            catch (Exception) { }
        }
    }

    public IEnumerator<LevelData> GetEnumerator()
    {
        for (var i = 0; i < _made.Length; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

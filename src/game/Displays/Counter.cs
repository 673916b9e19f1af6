/*
 * Holds a running total and passes it to bound listeners on the first frame and after each
 * addition.
 */
using Tallowind.Platform;

/// <summary>A number that raises <see cref="OnUpdateNumber"/> whenever it changes, starting with its configured value.</summary>
public sealed class Counter : SceneComponent
{
    public int currentNumber;
#pragma warning disable IDE1006 // game events bound in the scene data are named On…, like the class-wide ones
    public IntEvent OnUpdateNumber = new();
#pragma warning restore IDE1006

    public int CurrentNumber => currentNumber;

    [Bindable]
    public void AddNumber(int numberAdd) => UpdateNumber(currentNumber + numberAdd);

    protected override void OnBeforeFirstFrame() => UpdateNumber(currentNumber);

    private void UpdateNumber(int newNumber)
    {
        // Stored before the event is raised, so a listener reading CurrentNumber gets the new
        // value; adding 0 raises it too.
        currentNumber = newNumber;
        OnUpdateNumber.Invoke(newNumber);
    }
}

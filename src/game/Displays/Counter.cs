using Tallowind.Platform;

/// <summary>A number that raises <see cref="onUpdateNumber"/> whenever it changes, starting with its configured value.</summary>
public sealed class Counter : SceneComponent
{
    public int currentNumber;
    public IntEvent onUpdateNumber = new();

    public int CurrentNumber => currentNumber;

    [Bindable]
    public void AddNumber(int numberAdd) => UpdateNumber(currentNumber + numberAdd);

    protected override void OnBeforeFirstFrame() => UpdateNumber(currentNumber);

    private void UpdateNumber(int newNumber)
    {
        currentNumber = newNumber;
        onUpdateNumber.Invoke(newNumber);
    }
}

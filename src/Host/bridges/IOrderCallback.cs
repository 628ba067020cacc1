namespace Solvane.SDK;

public interface IOrderCallback
{
    int callbackOrder { get; }
}

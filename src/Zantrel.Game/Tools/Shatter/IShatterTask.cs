namespace Zantrel.Game.Tools.Shatter;

/// <summary>A break waiting its turn in a <see cref="ShatterScheduler"/>.</summary>
public interface IShatterTask
{
    void Run();
}

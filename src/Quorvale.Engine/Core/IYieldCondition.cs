namespace Quorvale.Engine.Core;

/// <summary>Something a routine can yield to wait on; it resumes in the routine phase once <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldCondition
{
    bool KeepWaiting { get; }
}

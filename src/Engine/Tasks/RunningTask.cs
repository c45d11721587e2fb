using System.Collections;

namespace Engine;

/// <summary>
/// One resumable task: its owner, the stack of routines it is inside (a yielded IEnumerator runs
/// on top of the one that yielded it) and what it waits for. Reused after it ends; <see cref="Run"/>
/// tells the runs apart.
/// </summary>
internal sealed class RunningTask
{
    internal readonly List<IEnumerator> Routines = new();
    internal Component Owner;
    internal int Run;
    internal bool Executing;      // a routine of this task is inside MoveNext
    internal bool StopRequested;  // stopped while executing; ended once MoveNext returns
    internal Wait.Kind WaitKind;
    internal long ResumeFrame;    // never before this frame
    internal double ResumeTime;   // scaled or real seconds, by WaitKind

    internal bool Alive => Owner != null && !StopRequested;
}

/*
 * Lets an implementer receive application pause changes as one flag.
 */
namespace Brimvale;

public interface IApplicationPauseObserver
{
    void OnPauseChanged(bool pause);
}

/*
 * Lets an implementer receive application focus changes as one flag.
 */
namespace Brimvale;

public interface IApplicationFocusObserver
{
    void OnFocusChanged(bool focus);
}

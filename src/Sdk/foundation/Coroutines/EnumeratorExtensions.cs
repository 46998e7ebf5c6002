/*
 * Lets a routine be started or stopped by calling the method on the enumerator itself; each method
 * only forwards its arguments to CoroutineController, so no state lives here.
 */
using System.Collections;

namespace QorvexUtils;

public static class EnumeratorExtensions
{
    public static QorCoroutine? StartCoroutine(this IEnumerator routine, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(routine, overrideIfExists, onFinished);

    /// <summary>
    /// A string as second argument selects this overload; a bool there means overrideIfExists.
    /// </summary>
    public static QorCoroutine? StartCoroutine(this IEnumerator routine, string key, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(routine, key, overrideIfExists, onFinished);

    public static void StopCoroutine(this IEnumerator? routine) => CoroutineController.StopCoroutine(routine);

    /// <summary>Stops by <paramref name="key"/> alone.</summary>
    public static void StopCoroutine(this IEnumerator? routine, string key) => CoroutineController.StopCoroutine(key);
}

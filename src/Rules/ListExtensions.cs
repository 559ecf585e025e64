/*
 * Exchanges two list items in place; equal indices change nothing.
 */
namespace BaseDurak;

public static class ListExtensions
{
    public static void Swap<T>(this IList<T> list, int index1, int index2) =>
        (list[index1], list[index2]) = (list[index2], list[index1]);
}

namespace BaseDurak;

public static class ListExtensions
{
    public static T GetRandom<T>(this IList<T> list) => list.GetRandom(Random.Shared);

    public static T GetRandom<T>(this IList<T> list, Random random) => list[random.Next(0, list.Count)];

    public static void Swap<T>(this IList<T> list, int index1, int index2) =>
        (list[index1], list[index2]) = (list[index2], list[index1]);
}

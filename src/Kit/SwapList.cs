namespace Dogfight.Kit;

/// <summary>Removal from lists whose order does not matter: the last item takes the removed one's place, so nothing shifts.</summary>
internal static class SwapList
{
    public static void RemoveAt<T>(List<T> list, int index)
    {
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }
}

using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Puts a reused object's descendants back in the poses and switches of its template's prototype.</summary>
public static class PoseReset
{
    public static void Children(Transform template, Transform mine)
    {
        int n = Math.Min(template.ChildCount, mine.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var a = template.GetChild(i);
            var b = mine.GetChild(i);
            b.LocalPosition = a.LocalPosition;
            b.LocalRotation = a.LocalRotation;
            b.LocalScale = a.LocalScale;
            if (b.Owner.ActiveSelf != a.Owner.ActiveSelf) b.Owner.SetActive(a.Owner.ActiveSelf);
            Children(a, b);
        }
    }
}

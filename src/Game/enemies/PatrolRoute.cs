namespace IronRails.Game;

/// <summary>The step along a route of patrol points that every patrolling enemy takes the same way.</summary>
public static class PatrolRoute
{
    /// <summary>
    /// Moves the index on to the next point, round to the first when the route cycles. False past
    /// the last point of a route that does not cycle: the index is then one past the end, and what
    /// the enemy does at the end of its route is its own.
    /// </summary>
    public static bool Step(ref int index, int count, bool isCycle)
    {
        index++;
        if (index < count)
        {
            return true;
        }
        if (!isCycle)
        {
            return false;
        }
        index = 0;
        return true;
    }
}

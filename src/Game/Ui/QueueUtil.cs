namespace Casino.Game.Ui;

public static class QueueUtil
{
    /// <summary>Removes and returns the last item (the one most recently enqueued).</summary>
    public static T DequeueLast<T>(this Queue<T> queue)
    {
        if (queue.Count == 0) throw new InvalidOperationException("Queue empty.");
        var items = queue.ToArray();
        queue.Clear();
        for (int i = 0; i < items.Length - 1; i++) queue.Enqueue(items[i]);
        return items[^1];
    }

    /// <summary>Puts an item at the front, so it is dequeued next.</summary>
    public static void EnqueueFront<T>(this Queue<T> queue, T item)
    {
        var items = queue.ToArray();
        queue.Clear();
        queue.Enqueue(item);
        foreach (var i in items) queue.Enqueue(i);
    }
}

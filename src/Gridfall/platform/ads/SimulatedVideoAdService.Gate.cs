namespace Gridfall.Platform;

/// <remarks>The platform gate at the point notifications are delivered: a recorder sees each, a replay swaps them.</remarks>
public sealed partial class SimulatedVideoAdService
{
    private IPlatformGate? Gate => _runtime.GetService<IPlatformGate>();

    private void Exchange(IPlatformGate gate)
    {
        int count = _queue.Count;
        for (int n = 0; n < count; n++)
        {
            var note = _queue.Dequeue();
            if (gate.PassVideoAd(ToNotice(note.Kind), note.Text, note.Result)) _queue.Enqueue(note);
        }

        int live = _queue.Count;
        while (gate.NextVideoAd(out var kind, out var text, out var result)) _queue.Enqueue(new Notification(FromNotice(kind), text, result));

        // A video handed back as over takes its overlay down with it, whatever the simulation's own clock says.
        if (_video is not null && HasFinish(live)) StopVideo();
    }

    private bool HasFinish(int skip)
    {
        int n = 0;
        foreach (var note in _queue)
        {
            if (n++ >= skip && note.Kind == NotificationKind.Finish) return true;
        }

        return false;
    }

    private static AdsNotice ToNotice(NotificationKind kind) => kind switch
    {
        NotificationKind.Ready => AdsNotice.Ready,
        NotificationKind.Error => AdsNotice.Error,
        NotificationKind.Start => AdsNotice.Start,
        _ => AdsNotice.Finish,
    };

    private static NotificationKind FromNotice(AdsNotice kind) => kind switch
    {
        AdsNotice.Ready => NotificationKind.Ready,
        AdsNotice.Error => NotificationKind.Error,
        AdsNotice.Start => NotificationKind.Start,
        _ => NotificationKind.Finish,
    };
}

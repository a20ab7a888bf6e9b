using System.Numerics;
using Drift.Rooms.Protocol;
using Drift.Rooms.Streams;
using LiteNetLib;

namespace Drift.Rooms.Client;

public sealed partial class RoomClient
{
    private readonly Dictionary<int, NetworkView> views = new();
    private readonly List<NetworkView> viewScratch = new();
    // One reusable call record per nesting level: a handler may itself send a call that runs here at once.
    private readonly List<RemoteCall> callPool = new();
    private int callDepth;
    private readonly ByteWriter streamBatch = new(1400);
    private readonly ByteWriter overflow = new(1400);
    private readonly ViewStreamWriter streamWriter = new();
    private readonly ViewStreamReader streamReader = new();
    private readonly int[] segmentStarts = new int[StreamBlock.MaxObservers];
    private readonly int[] segmentLengths = new int[StreamBlock.MaxObservers];
    private int streamBatchCount;
    private double serializeTimer;
    private double sendTimer;
    private int nextLocalViewNumber = 1;

    /// <summary>State updates dropped because they were older than one already applied.</summary>
    public long StaleUpdatesDropped { get; private set; }

    /// <summary>State updates dropped because their framing or types did not match the view's components.</summary>
    public long MalformedUpdatesDropped { get; private set; }

    /// <summary>The view with that id, or null.</summary>
    public NetworkView? FindView(int viewId)
    {
        if (views.TryGetValue(viewId, out var view)) return view;
        if (viewId is > 0 and < ViewIdsPerActor && ObjectHost != null)
        {
            try { return ObjectHost.FindSceneView(this, viewId); }
            catch (Exception e) { ReportCallbackFault(e); }
        }
        return null;
    }

    /// <summary>Registers a scene object's view (same id, 1 to 999, on every client); returns the existing one if present.</summary>
    public NetworkView? RegisterSceneView(int viewId)
    {
        if (viewId is <= 0 or >= ViewIdsPerActor)
        {
            RoomLog.Error($"Scene view ids run from 1 to {ViewIdsPerActor - 1}; {viewId} refused.");
            return null;
        }
        if (views.TryGetValue(viewId, out var existing)) return existing;
        var view = new NetworkView(this, viewId, 0, null, Vector3.Zero, Quaternion.Identity);
        views[viewId] = view;
        return view;
    }

    /// <summary>Forgets a scene view (its object is gone); instantiated views go with <see cref="Destroy"/>.</summary>
    public void UnregisterSceneView(NetworkView view)
    {
        if (view.IsSceneView && views.TryGetValue(view.ViewId, out var v) && v == view) views.Remove(view.ViewId);
    }

    /// <summary>
    /// Creates a registered template by resource path at a pose, owned by this client: the object exists locally at
    /// once (through <see cref="ObjectHost"/>) and is announced to the room, late joiners included. Returns null
    /// (with an error line) outside a room, without an object host or when the host has no such template.
    /// The server may still refuse a path outside its allow-list; the object is then destroyed again.
    /// </summary>
    public NetworkView? Instantiate(string resourcePath, Vector3 position, Quaternion rotation)
    {
        if (!InRoom)
        {
            RoomLog.Error($"Instantiate \"{resourcePath}\": not in a room.");
            return null;
        }
        if (string.IsNullOrEmpty(resourcePath) || resourcePath.Length > Limits.MaxResourcePathChars || ObjectHost == null)
        {
            RoomLog.Error($"Instantiate \"{resourcePath}\": {(ObjectHost == null ? "no object host is set" : "invalid resource path")}.");
            return null;
        }
        int viewId = AllocateViewId();
        if (viewId == 0)
        {
            RoomLog.Error($"Instantiate \"{resourcePath}\": all {ViewIdsPerActor - 1} view ids of this player are in use.");
            return null;
        }
        var view = new NetworkView(this, viewId, LocalPlayer.ActorNumber, resourcePath, position, rotation);
        views[viewId] = view;
        if (!CreateLocalObject(view))
        {
            views.Remove(viewId);
            return null;
        }
        Begin(MessageType.Instantiate).WriteInt(viewId);
        writer.WriteString(resourcePath);
        writer.WriteVector3(position);
        writer.WriteQuaternion(rotation);
        SendReliable();
        return view;
    }

    /// <summary>Destroys an instantiated object owned by this client, here and on every other client.</summary>
    public bool Destroy(NetworkView view)
    {
        if (view.IsSceneView || !view.IsMine)
        {
            RoomLog.Error($"Destroy {view}: only the owner can destroy an instantiated object.");
            return false;
        }
        Begin(MessageType.Destroy).WriteInt(view.ViewId);
        SendReliable();
        DestroyLocal(view);
        return true;
    }

    /// <summary>
    /// Sends a named call on a view with up to 16 arguments. <see cref="CallTarget.All"/> and
    /// <see cref="CallTarget.AllBuffered"/> run it here at once; the server stamps this client as the sender.
    /// </summary>
    public bool SendCall(NetworkView view, string name, CallTarget target, ReadOnlySpan<CallValue> arguments)
    {
        if (!InRoom)
        {
            RoomLog.Error($"Call \"{name}\": not in a room.");
            return false;
        }
        if (string.IsNullOrEmpty(name) || name.Length > Limits.MaxCallNameChars || arguments.Length > Limits.MaxCallArguments)
        {
            RoomLog.Error($"Call \"{name}\": invalid name or more than {Limits.MaxCallArguments} arguments.");
            return false;
        }
        Begin(MessageType.RemoteCall).WriteInt(view.ViewId);
        writer.WriteString(name);
        writer.WriteByte((byte)target);
        writer.WriteByte((byte)arguments.Length);
        for (int i = 0; i < arguments.Length; i++)
        {
            if (arguments[i].Kind == ValueKind.None || arguments[i].AsText.Length > MaxTextChars)
            {
                RoomLog.Error($"Call \"{name}\": argument {i} has no value or is too long a text.");
                return false;
            }
            WireValues.WriteCallValue(writer, arguments[i]);
        }
        SendReliable();
        if (target is CallTarget.All or CallTarget.AllBuffered)
        {
            var call = RentCall();
            for (int i = 0; i < arguments.Length; i++) call.ArgumentList.Add(arguments[i]);
            Invoke(call, view, name, LocalPlayer.ActorNumber);
        }
        return true;
    }

    private bool OnRemoteCall()
    {
        if (!reader.TryReadInt(out int sender) || !reader.TryReadInt(out int viewId)
            || !reader.TryReadString(Limits.MaxCallNameChars, out string name) || !reader.TryReadByte(out byte argc)
            || argc > Limits.MaxCallArguments) return false;
        var call = RentCall();
        for (int i = 0; i < argc; i++)
        {
            if (!WireValues.TryReadCallValue(reader, 4096, out var value)) return false;
            call.ArgumentList.Add(value);
        }
        if (CurrentRoom == null) return true;
        if (FindView(viewId) is not { } view)
        {
            RoomLog.Warning($"Call \"{name}\" names view {viewId}, which does not exist here; dropped.");
            return true;
        }
        Invoke(call, view, name, sender);
        return true;
    }

    private RemoteCall RentCall()
    {
        if (callDepth == callPool.Count) callPool.Add(new RemoteCall());
        var call = callPool[callDepth];
        call.ArgumentList.Clear();
        return call;
    }

    private void Invoke(RemoteCall call, NetworkView view, string name, int senderActor)
    {
        if (!view.TryGetCall(name, out var registration))
        {
            RoomLog.Warning($"Call \"{name}\" has no handler on {view}; dropped.");
            return;
        }
        var args = call.ArgumentList;
        bool matches = registration.Signature.Length == args.Count;
        for (int i = 0; matches && i < args.Count; i++) matches = args[i].Kind == registration.Signature[i];
        if (!matches)
        {
            RoomLog.Warning($"Call \"{name}\" on {view} arrived with other argument types than its handler takes; dropped.");
            return;
        }
        call.Name = name;
        call.View = view;
        call.SenderActorNumber = senderActor;
        call.Sender = CurrentRoom?.GetPlayer(senderActor);
        callDepth++;
        try { registration.Handler(call); }
        catch (Exception e) { ReportCallbackFault(e); }
        finally { callDepth--; }
    }

    private bool OnInstantiate()
    {
        if (!reader.TryReadInt(out int owner) || !reader.TryReadInt(out int viewId)
            || !reader.TryReadString(Limits.MaxResourcePathChars, out string path)
            || !reader.TryReadVector3(out var position) || !reader.TryReadQuaternion(out var rotation)) return false;
        if (CurrentRoom == null || views.ContainsKey(viewId)) return true;
        var view = new NetworkView(this, viewId, owner, path, position, rotation);
        views[viewId] = view;
        CreateLocalObject(view);
        return true;
    }

    private bool OnDestroyView()
    {
        if (!reader.TryReadInt(out int viewId)) return false;
        if (views.TryGetValue(viewId, out var view) && !view.IsSceneView) DestroyLocal(view);
        return true;
    }

    private bool CreateLocalObject(NetworkView view)
    {
        if (ObjectHost == null)
        {
            RoomLog.Error($"No object host is set; {view} has no local object.");
            return false;
        }
        bool created;
        try { created = ObjectHost.CreateObject(view); }
        catch (Exception e) { ReportCallbackFault(e); created = false; }
        if (!created) RoomLog.Error($"No network template \"{view.ResourcePath}\" for {view}.");
        return created;
    }

    private void DestroyLocal(NetworkView view)
    {
        views.Remove(view.ViewId);
        try { ObjectHost?.DestroyObject(view); }
        catch (Exception e) { ReportCallbackFault(e); }
    }

    private void DestroyAllInstantiated()
    {
        viewScratch.Clear();
        foreach (var view in views.Values)
            if (!view.IsSceneView) viewScratch.Add(view);
        foreach (var view in viewScratch) DestroyLocal(view);
        viewScratch.Clear();
    }

    private void ClearSceneViews()
    {
        viewScratch.Clear();
        foreach (var view in views.Values)
            if (view.IsSceneView) viewScratch.Add(view);
        foreach (var view in viewScratch) views.Remove(view.ViewId);
        viewScratch.Clear();
    }

    private int AllocateViewId()
    {
        int baseId = LocalPlayer.ActorNumber * ViewIdsPerActor;
        for (int tries = 0; tries < ViewIdsPerActor - 1; tries++)
        {
            int id = baseId + nextLocalViewNumber;
            nextLocalViewNumber = nextLocalViewNumber % (ViewIdsPerActor - 1) + 1;
            if (!views.ContainsKey(id)) return id;
        }
        return 0;
    }

    private void ResetStreams()
    {
        streamBatch.Reset();
        streamBatchCount = 0;
        serializeTimer = 0;
        sendTimer = 0;
    }

    /// <summary>Writes owned views at the serialization rate into one batch, sent at the send rate, sequenced.</summary>
    private void UpdateStreams(double deltaSeconds)
    {
        if (!InRoom || serverPeer == null) return;
        serializeTimer += deltaSeconds;
        sendTimer += deltaSeconds;
        double serializeInterval = 1.0 / streamWriteRate;
        if (serializeTimer >= serializeInterval)
        {
            // No catch-up bursts after a long frame: one update carries the newest state anyway.
            serializeTimer = Math.Min(serializeTimer - serializeInterval, serializeInterval);
            foreach (var view in views.Values)
                if (view.ObservedComponents.Count > 0 && view.IsMine) AppendUpdate(view);
        }
        double sendInterval = 1.0 / streamSendRate;
        if (sendTimer >= sendInterval)
        {
            sendTimer = Math.Min(sendTimer - sendInterval, sendInterval);
            FlushStream();
        }
    }

    private void AppendUpdate(NetworkView view)
    {
        if (streamBatchCount == 0) StartBatch();
        int entryStart = streamBatch.Length;
        streamBatch.WriteInt(view.ViewId);
        streamBatch.WriteUShort(++view.NextSequence);
        int lengthAt = streamBatch.ReserveUShort();
        int blockStart = streamBatch.Length;
        try
        {
            StreamBlock.Write(streamBatch, streamWriter, view.ObservedComponents);
        }
        catch (Exception e)
        {
            ReportCallbackFault(e);
            streamBatch.SetLength(entryStart);
            return;
        }
        int blockLength = streamBatch.Length - blockStart;
        if (blockLength > Limits.MaxStreamBlockBytes)
        {
            streamBatch.SetLength(entryStart);
            if (!view.OversizeReported)
                RoomLog.Error($"State update of {view} is {blockLength} bytes, more than {Limits.MaxStreamBlockBytes}; not sent.");
            view.OversizeReported = true;
            return;
        }
        streamBatch.PatchUShort(lengthAt, (ushort)blockLength);
        if (streamBatchCount > 0 && streamBatch.Length > serverPeer!.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
        {
            // Sequenced packets cannot be split: this entry starts the next packet.
            overflow.Reset();
            overflow.WriteBytes(streamBatch.AsSpan()[entryStart..]);
            streamBatch.SetLength(entryStart);
            FlushStream();
            StartBatch();
            streamBatch.WriteBytes(overflow.AsSpan());
        }
        streamBatchCount++;
        streamBatch.PatchByte(1, (byte)streamBatchCount);
        if (streamBatchCount == 255) FlushStream();
    }

    private void StartBatch()
    {
        streamBatch.Reset();
        streamBatch.WriteByte((byte)MessageType.StreamBatch);
        streamBatch.WriteByte(0);
    }

    private void FlushStream()
    {
        if (streamBatchCount == 0 || serverPeer == null) return;
        serverPeer.Send(streamBatch.Buffer, 0, streamBatch.Length, Channels.Stream, DeliveryMethod.Sequenced);
        manager?.TriggerUpdate();
        streamBatch.Reset();
        streamBatchCount = 0;
    }

    private bool OnStreamBatch()
    {
        if (!reader.TryReadInt(out int sender) || !reader.TryReadByte(out byte count)) return false;
        for (int i = 0; i < count; i++)
        {
            if (!reader.TryReadInt(out int viewId) || !reader.TryReadUShort(out ushort sequence)
                || !reader.TryReadUShort(out ushort length)) return false;
            int blockStart = reader.Position;
            if (!reader.TrySkip(length)) return false;
            if (CurrentRoom == null || FindView(viewId) is not { } view || view.IsMine || view.OwnerActorNumber != sender) continue;
            ApplyUpdate(view, sender, sequence, reader.Data, blockStart, length);
        }
        return true;
    }

    private void ApplyUpdate(NetworkView view, int sender, ushort sequence, byte[] data, int start, int length)
    {
        if (view.HasReceived && (short)(sequence - view.LastReceivedSequence) <= 0)
        {
            StaleUpdatesDropped++;
            return;
        }
        var observers = view.ObservedComponents;
        if (!StreamBlock.TryValidate(data, start, length, observers.Count, segmentStarts, segmentLengths))
        {
            if (MalformedUpdatesDropped++ == 0)
                RoomLog.Warning($"A state update of {view} does not match its {observers.Count} components; dropped.");
            return;
        }
        view.HasReceived = true;
        view.LastReceivedSequence = sequence;
        var info = new StreamInfo(view, CurrentRoom!.GetPlayer(sender), sender, sequence);
        for (int i = 0; i < observers.Count; i++)
        {
            streamReader.Attach(data, segmentStarts[i], segmentLengths[i]);
            try { observers[i].OnStreamRead(streamReader, info); }
            catch (Exception e) { ReportCallbackFault(e); }
        }
    }
}

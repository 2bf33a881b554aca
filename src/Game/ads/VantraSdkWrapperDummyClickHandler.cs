namespace Orvane;

/// <summary>Turns a click on one of the dummy's placeholder panels into <see cref="VantraSdkWrapperDummy.OnClick"/>.</summary>
public class VantraSdkWrapperDummyClickHandler : Behaviour, IPointerClickReceiver
{
    /// <summary>The dummy that made the panel (run-time state, not a setting).</summary>
    [NonSerialized]
    public VantraSdkWrapperDummy? parent;

    /// <summary>The click region: <see cref="VantraSdkWrapperDummy.regionIdMain"/> or <see cref="VantraSdkWrapperDummy.regionIdBanner"/>.</summary>
    public int id;

    public void Init(VantraSdkWrapperDummy parent, int id)
    {
        this.parent = parent;
        this.id = id;
    }

    public void OnPointerClick(PointerEventData eventData) => parent?.OnClick(id);
}

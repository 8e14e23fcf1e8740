using System.Numerics;
using Pelmora.Platform.Scenes;

/// <summary>The group of online-player avatars; each showing starts them at zero scale for the screen's animation.</summary>
public class OnlinePlayers : Component
{
    public Transform? _playersContainer;
    public List<Transform> _playersList = [];
    public object? _tween;

    protected override void Start()
    {
        _playersList.Clear();
        if (_playersContainer is null) return;
        for (var i = 0; i < _playersContainer.ChildCount; i++) _playersList.Add(_playersContainer.GetChild(i));
    }

    protected override void OnEnable() => StartAnimation();

    public void StartAnimation()
    {
        foreach (var avatar in _playersList) avatar.LocalScale = Vector3.Zero;
    }

    public void StopAnimation() { }
}

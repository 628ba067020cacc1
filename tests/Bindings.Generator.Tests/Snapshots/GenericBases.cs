using Platform.Engine;
using Platform.Scripting;

namespace Host.Sample
{
    // Not script-visible itself: each closed form is registered below the types that close it.
    public abstract class Single<T> : Behaviour where T : Single<T>
    {
        static T? s_instance;

        public static T? Instance => s_instance;

        public static bool IsValid => s_instance is not null;

        public abstract void Initialize();

        public virtual void OnCreated() => s_instance = (T)this;

        [ScriptHidden]
        public virtual void OnDestroyed() => s_instance = null;
    }

    [ScriptVisible]
    public sealed class Board : Single<Board>
    {
        public int Balls;

        public override void Initialize() => Balls = 0;

        public override void OnCreated()
        {
            base.OnCreated();
            Balls = 1;
        }
    }

    public abstract class Kit<T> where T : Kit<T>, new()
    {
        static T? s_instance;

        public static T Instance => s_instance ??= new T();
    }

    [ScriptVisible]
    public sealed class PushKit : Kit<PushKit>
    {
        public string Token = string.Empty;

        public override string ToString() => "push:" + Token;
    }
}

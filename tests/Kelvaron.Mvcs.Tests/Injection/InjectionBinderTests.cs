/*
 * Checks the injection binder on its own, without a context or engine host. Each test binds types
 * to new instances, singletons or values, optionally under a name, and then asks for an instance
 * or has an existing object filled. The small nested classes supply the shapes that matter:
 * members of different visibility, post-construction hooks, several constructors and dependency
 * cycles. Failures are expected as InjectionException, often with a message that names the place.
 */
namespace Kelvaron.Mvcs.Tests.Injection;

public class InjectionBinderTests
{
    /// <summary>
    /// First has the number 0 in both enums, so a binder that compared names by number alone would
    /// mix them up.
    /// </summary>
    public enum Slot { First = 0, Second = 1 }
    public enum OtherSlot { First = 0 }

    public interface IService { }
    public class Service : IService { }
    public class OtherService : IService { }

    /// <summary>
    /// Mixes a public property, a private setter, a field and a protected property, so injection
    /// must reach members that outside code cannot set. SeenNumber lets a test read the protected
    /// one.
    /// </summary>
    public class Consumer
    {
        [Inject] public IService Service { get; set; } = null!;
        [Inject(Slot.First)] public string First { get; private set; } = "";
        [Inject("text")] public string Text = "";
        [Inject] protected int Number { get; set; }
        public int SeenNumber => Number;
    }

    public class DerivedConsumer : Consumer
    {
        [Inject(Slot.Second)] public string Second { get; set; } = "";
    }

    /// <summary>
    /// Binds string three times under three names. The bindings live side by side because a name is
    /// part of what identifies a binding.
    /// </summary>
    private static InjectionBinder BinderWithValues()
    {
        var binder = new InjectionBinder();
        binder.Bind<IService>().To<Service>();
        binder.Bind<string>().ToValue("first").ToName(Slot.First);
        binder.Bind<string>().ToValue("second").ToName(Slot.Second);
        binder.Bind<string>().ToValue("texted").ToName("text");
        binder.Bind<int>().ToValue(7);
        return binder;
    }

    [Fact]
    public void Instance_singleton_and_value_bindings_give_new_shared_and_given_objects()
    {
        var binder = new InjectionBinder();
        // Bound without a target, a concrete class stands for itself and is built anew for each
        // request.
        binder.Bind<Service>();
        binder.Bind<IService>().To<OtherService>().ToSingleton();
        var given = new Service();
        binder.Bind<Service>().ToValue(given).ToName("given");
        binder.Bind<int>().ToValue(7);

        Assert.NotSame(binder.GetInstance<Service>(), binder.GetInstance<Service>());
        var single = binder.GetInstance<IService>();
        Assert.IsType<OtherService>(single);
        Assert.Same(single, binder.GetInstance(typeof(IService)));
        Assert.Same(given, binder.GetInstance<Service>("given"));
    }

    [Fact]
    public void Members_are_filled_by_type_and_by_enum_or_text_name_including_base_class_members()
    {
        var binder = BinderWithValues();

        // InjectInto returns the object it was given, filled. Second is declared in the derived
        // class and the rest in its base, so both levels must be searched.
        var consumer = binder.InjectInto(new DerivedConsumer());

        Assert.IsType<Service>(consumer.Service);
        Assert.Equal("first", consumer.First);
        Assert.Equal("second", consumer.Second);
        Assert.Equal("texted", consumer.Text);
        Assert.Equal(7, consumer.SeenNumber);
    }

    public static TheoryData<object> Names => new() { Slot.First, "name", 3 };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_named_binding_is_found_only_under_its_name(object name)
    {
        var binder = new InjectionBinder();
        binder.Bind<string>().ToValue("named").ToName(name);

        Assert.Equal("named", binder.GetInstance<string>(name));
        Assert.False(binder.HasBinding<string>());
        Assert.Throws<InjectionException>(() => binder.GetInstance<string>());
    }

    [Fact]
    public void Enum_names_of_different_types_with_the_same_number_are_different_names()
    {
        var binder = new InjectionBinder();
        binder.Bind<string>().ToValue("slot").ToName(Slot.First);

        Assert.False(binder.HasBinding<string>(OtherSlot.First));
        // The plain number 0 is not Slot.First either: a name matches by type as well as by value.
        Assert.False(binder.HasBinding<string>(0));
    }

    [Fact]
    public void The_empty_text_is_the_unnamed_binding()
    {
        var binder = new InjectionBinder();
        binder.Bind<string>().ToValue("x").ToName("");

        Assert.Equal("x", binder.GetInstance<string>());
        Assert.Equal("x", binder.GetInstance<string>(""));
    }

    [Fact]
    public void Naming_a_new_binding_leaves_the_unnamed_binding_of_the_type_in_place()
    {
        var binder = new InjectionBinder();
        binder.Bind<string>().ToValue("plain");
        // Bind on its own would replace the unnamed binding, as a later test shows; giving the new
        // one a name leaves "plain" in place.
        binder.Bind<string>().ToValue("named").ToName(Slot.First);

        Assert.Equal("plain", binder.GetInstance<string>());
        Assert.Equal("named", binder.GetInstance<string>(Slot.First));
    }

    [Fact]
    public void Unbind_removes_only_the_given_name_and_a_new_bind_replaces_the_old()
    {
        var binder = new InjectionBinder();
        binder.Bind<string>().ToValue("plain");
        binder.Bind<string>().ToValue("named").ToName("n");

        binder.Unbind<string>("n");
        Assert.False(binder.HasBinding<string>("n"));
        Assert.Equal("plain", binder.GetInstance<string>());

        binder.Bind<string>().ToValue("again");
        Assert.Equal("again", binder.GetInstance<string>());
        // Without a name, Unbind removes the unnamed binding. GetBinding then answers null, where
        // GetInstance would throw.
        binder.Unbind(typeof(string));
        Assert.Null(binder.GetBinding<string>());
    }

    [Fact]
    public void A_missing_binding_fails_with_a_message_naming_the_type_member_and_name()
    {
        var binder = new InjectionBinder();

        var direct = Assert.Throws<InjectionException>(() => binder.GetInstance<string>(Slot.Second));
        Assert.Contains("System.String", direct.Message);
        Assert.Contains("Slot.Second", direct.Message);

        // Both string members can now be filled, but IService is still unbound, so the message has
        // to name the Service member.
        binder.Bind<string>().ToValue("first").ToName(Slot.First);
        binder.Bind<string>().ToValue("texted").ToName("text");
        var member = Assert.Throws<InjectionException>(() => binder.InjectInto(new Consumer()));
        Assert.Contains("Consumer.Service", member.Message);
        Assert.False(binder.TryGetInstance<string>(out _));
    }

    [Fact]
    public void Binding_checks_types_when_made()
    {
        var binder = new InjectionBinder();

        Assert.Throws<InjectionException>(() => binder.Bind<IService>().To<string>());
        Assert.Throws<InjectionException>(() => binder.Bind<IService>().ToValue("not a service"));
        Assert.Throws<InjectionException>(() => binder.Bind<IService>().To<IService>());
        // An interface bound without a target is accepted, since a target may still follow; it
        // fails when an instance is requested, because an interface cannot be built.
        binder.Bind<IService>();
        Assert.Throws<InjectionException>(() => binder.GetInstance<IService>());
    }

    /// <summary>
    /// The hook copies Service, so SeenInHook is set just when injection came before the hook.
    /// </summary>
    public class Counted
    {
        [Inject] public IService Service { get; set; } = null!;
        public int Injections;
        public IService? SeenInHook;

        [PostConstruct]
        public void Init()
        {
            Injections++;
            SeenInHook = Service;
        }
    }

    /// <summary>
    /// Reads the base counter in its own hook: 1 means the base hook has already run. Being
    /// private, the hook also shows that visibility does not matter.
    /// </summary>
    public class CountedChild : Counted
    {
        public List<string> Order = new();

        [PostConstruct]
        private void ChildInit() => Order.Add(Injections == 1 ? "base first" : "child first");
    }

    [Fact]
    public void Post_construction_hooks_run_after_injection_base_first_and_a_value_is_injected_once()
    {
        var binder = new InjectionBinder();
        binder.Bind<IService>().To<Service>().ToSingleton();
        var value = new CountedChild();
        // Bound as Counted but really a CountedChild: the hooks are found on the object's own
        // type, so ChildInit runs too.
        binder.Bind<Counted>().ToValue(value);

        binder.GetInstance<Counted>();
        binder.GetInstance<Counted>();

        Assert.Equal(1, value.Injections);
        Assert.Same(binder.GetInstance<IService>(), value.SeenInHook);
        Assert.Equal(new[] { "base first" }, value.Order);
    }

    [Fact]
    public void A_singleton_or_value_whose_injection_failed_is_not_handed_out_half_filled_later()
    {
        var binder = new InjectionBinder();
        binder.Bind<Counted>().ToSingleton();
        var value = new Counted();
        binder.Bind<Counted>().ToValue(value).ToName("value");

        Assert.Throws<InjectionException>(() => binder.GetInstance<Counted>());
        // The second request must fail like the first. Keeping the object from the failed attempt
        // would hand out a Counted whose Service is null.
        Assert.Throws<InjectionException>(() => binder.GetInstance<Counted>());
        Assert.Throws<InjectionException>(() => binder.GetInstance<Counted>("value"));
        Assert.Throws<InjectionException>(() => binder.GetInstance<Counted>("value"));

        binder.Bind<IService>().To<Service>();
        Assert.NotNull(binder.GetInstance<Counted>().Service);
        Assert.NotNull(binder.GetInstance<Counted>("value").Service);
    }

    [Fact]
    public void A_value_bound_without_injection_is_left_alone()
    {
        var binder = new InjectionBinder();
        var value = new Counted();
        // With injection turned off the hook is skipped as well, and the missing IService binding
        // causes no error.
        binder.Bind<Counted>().ToValue(value).ToInject(false);

        binder.GetInstance<Counted>();

        Assert.Equal(0, value.Injections);
    }

    public class Engine { }

    /// <summary>
    /// The constructor without parameters would also work, so a filled Engine and Service prove
    /// that the longer one was chosen.
    /// </summary>
    public class Car
    {
        public Car() { }

        public Car(Engine engine, IService service)
        {
            Engine = engine;
            Service = service;
        }

        public Engine? Engine { get; }
        public IService? Service { get; }
    }

    [Fact]
    public void The_longest_public_constructor_is_filled_from_the_binder()
    {
        var binder = new InjectionBinder();
        binder.Bind<Engine>().ToSingleton();
        binder.Bind<IService>().To<Service>();
        binder.Bind<Car>();

        var car = binder.GetInstance<Car>();

        Assert.Same(binder.GetInstance<Engine>(), car.Engine);
        Assert.IsType<Service>(car.Service);
    }

    /// <summary>
    /// The first pair depends on each other through members, the second through constructors.
    /// Member cycles can be solved with singletons; constructor cycles cannot, as neither object
    /// can exist before the other.
    /// </summary>
    public class LoopA { [Inject] public LoopB B { get; set; } = null!; }
    public class LoopB { [Inject] public LoopA A { get; set; } = null!; }
    public class CtorA { public CtorA(CtorB b) { } }
    public class CtorB { public CtorB(CtorA a) { } }

    [Fact]
    public void A_cycle_of_new_instances_or_constructors_fails_with_the_chain()
    {
        var binder = new InjectionBinder();
        binder.Bind<LoopA>();
        binder.Bind<LoopB>();
        binder.Bind<CtorA>().ToSingleton();
        binder.Bind<CtorB>().ToSingleton();

        var props = Assert.Throws<InjectionException>(() => binder.GetInstance<LoopA>());
        Assert.Contains("LoopA -> LoopB -> LoopA", props.Message);
        var ctors = Assert.Throws<InjectionException>(() => binder.GetInstance<CtorA>());
        Assert.Contains("CtorA -> CtorB -> CtorA", ctors.Message);

        // The failed attempt leaves nothing behind: a binder fixed afterwards works.
        binder.Bind<LoopA>().ToSingleton();
        // As singletons, LoopA exists before its members are filled, so LoopB can receive that
        // same object and the chain closes.
        binder.Bind<LoopB>().ToSingleton();
        var a = binder.GetInstance<LoopA>();
        Assert.Same(a, a.B.A);
    }

    [Fact]
    public void Singletons_that_inject_each_other_through_members_resolve_to_one_pair()
    {
        var binder = new InjectionBinder();
        binder.Bind<LoopA>().ToSingleton();
        binder.Bind<LoopB>().ToSingleton();

        var a = binder.GetInstance<LoopA>();

        Assert.Same(a, a.B.A);
        Assert.Same(a.B, binder.GetInstance<LoopB>());
    }

    public class Getter
    {
        [Inject] public IService Service { get; } = null!;
    }

    [Fact]
    public void A_getter_only_injected_property_is_reported()
    {
        var binder = new InjectionBinder();
        // IService is bound, so the failure can come just from the property that cannot be set,
        // not from a missing binding.
        binder.Bind<IService>().To<Service>();

        var e = Assert.Throws<InjectionException>(() => binder.InjectInto(new Getter()));
        Assert.Contains("no setter", e.Message);
    }
}

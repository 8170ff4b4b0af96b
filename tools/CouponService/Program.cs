// The coupon service on loopback: dotnet run --project tools/CouponService [-- --urls http://127.0.0.1:8085 --codes FILE]
CouponService.CouponApp.Create(args).Run();
